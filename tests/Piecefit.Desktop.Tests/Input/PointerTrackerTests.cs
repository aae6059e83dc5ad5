/*
 * Feeds PointerTracker one list of contacts per Update call, each call acting as one frame, and
 * compares the calls it makes on a RecordingTarget with the expected lines. Contacts are in window
 * pixels with y pointing down and the expected lines in game-area units with y pointing up, so the
 * shared Letterbox takes part in each result. The tracker carries its held pointers from one
 * Update to the next, so the order of the calls is the gesture. A contact that is missing from the
 * list, or has Held false, counts as let go.
 */
using System.Numerics;
using Piecefit.Desktop.Input;

namespace Piecefit.Desktop.Tests.Input;

public class PointerTrackerTests
{
    // A 1000 × 960 window: the game area spans x 230..770, and screen y = 960 - window y.
    private static readonly Letterbox Box = Letterbox.Fit(1000, 960, 540, 960);

    /// <summary>
    /// Leaves Held at its default, which means pressed here; a released mouse is written out with
    /// Held: false.
    /// </summary>
    private static PointerContact At(int id, float x, float y) => new(id, new Vector2(x, y));

    [Fact]
    public void A_press_drag_and_release_become_down_moves_and_up_in_screen_space()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        // Window (330, 160) is screen (330 - 230, 960 - 160) = (100, 800).
        tracker.Update(new[] { At(0, 330, 160) }, Box, target);
        tracker.Update(new[] { At(0, 330, 160) }, Box, target); // no movement, no event
        tracker.Update(new[] { At(0, 340, 150) }, Box, target);
        // An empty list carries no position, so the up is reported at the last one seen, 110,810.
        tracker.Update(Array.Empty<PointerContact>(), Box, target);
        Assert.Equal(new[] { "down 0 100,800", "move 0 110,810", "up 0 110,810" }, target.Calls);
    }

    [Theory]
    [InlineData(345f, 150f, "move 0 115,810", "up 0 115,810")]
    [InlineData(700f, 400f, "move 0 470,560", "up 0 470,560")]
    [InlineData(330f, 160f, null, "up 0 100,800")]
    public void A_mouse_let_go_in_a_frame_with_movement_is_released_where_it_is_now(float x, float y, string? move, string up)
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        tracker.Update(new[] { At(0, 330, 160) }, Box, target);
        // Unlike an empty list, a contact with Held false still has a position, so the last move
        // must come before the up: 345 - 230 = 115 and 960 - 150 = 810. The third row stays on the
        // press point, so no move is expected.
        tracker.Update(new[] { new PointerContact(0, new Vector2(x, y), Held: false) }, Box, target);
        var expected = new List<string> { "down 0 100,800" };
        if (move is not null) expected.Add(move);
        expected.Add(up);
        Assert.Equal(expected, target.Calls);
        Assert.Empty(tracker.Held);
    }

    [Fact]
    public void A_mouse_that_only_hovers_presses_nothing()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        tracker.Update(new[] { new PointerContact(0, new Vector2(330, 160), Held: false) }, Box, target);
        tracker.Update(new[] { At(0, 330, 160) }, Box, target);
        Assert.Equal(new[] { "down 0 100,800" }, target.Calls);
    }

    [Fact]
    public void A_press_on_a_bar_is_ignored_until_released()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        // x 100 is left of 230, on the side bar.
        tracker.Update(new[] { At(0, 100, 100) }, Box, target);
        tracker.Update(new[] { At(0, 300, 100) }, Box, target); // moving onto the area does not press
        tracker.Update(Array.Empty<PointerContact>(), Box, target);
        Assert.Empty(target.Calls);
    }

    [Fact]
    public void A_drag_that_leaves_the_area_keeps_reporting_and_still_ends()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        tracker.Update(new[] { At(0, 240, 480) }, Box, target);
        // Positions are not clamped to the area during a drag: 100 - 230 = -130.
        tracker.Update(new[] { At(0, 100, 480) }, Box, target);
        tracker.Update(Array.Empty<PointerContact>(), Box, target);
        Assert.Equal(new[] { "down 0 10,480", "move 0 -130,480", "up 0 -130,480" }, target.Calls);
    }

    [Fact]
    public void Pointers_are_tracked_apart_by_id()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        tracker.Update(new[] { At(1, 300, 100), At(2, 500, 100) }, Box, target);
        // Pointer 1 is absent from this frame, which releases it; its up is expected ahead of
        // pointer 2's move.
        tracker.Update(new[] { At(2, 510, 100) }, Box, target);
        Assert.Equal(new[] { "down 1 70,860", "down 2 270,860", "up 1 70,860", "move 2 280,860" }, target.Calls);
        Assert.Equal(new[] { 2 }, tracker.Held);
    }

    [Fact]
    public void Forget_drops_held_pointers_without_events()
    {
        var tracker = new PointerTracker();
        var target = new RecordingTarget();
        tracker.Update(new[] { At(0, 300, 100) }, Box, target);
        // After this the empty frame has nothing to release, so no up follows the down.
        tracker.Forget();
        tracker.Update(Array.Empty<PointerContact>(), Box, target);
        Assert.Equal(new[] { "down 0 70,860" }, target.Calls);
    }
}
