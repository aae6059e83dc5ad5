/*
 * Drives a ScrollRect with simulated wheel and pointer input and checks the content's position,
 * its velocity and the reported changes. The constructor builds the same scene for each test: a
 * 400-high view over 1000-high content, which leaves a scroll range of 600. Drag() plays a whole
 * gesture frame by frame, and the tests then read _content.AnchoredPosition.Y, where 0 is the top
 * and 600 the bottom. Tests that need exact distances switch inertia off first, because a glide
 * would go on moving the content after release.
 */
using System.Numerics;

namespace Engine.Tests.Layout;

public sealed class ScrollRectTests : EngineTest
{
    private readonly ScrollRect _scroll;
    private readonly Element _content;
    /// <summary>
    /// Collects each position passed to OnValueChanged; the last entry is the newest one.
    /// </summary>
    private readonly List<Vector2> _changes = new();

    public ScrollRectTests()
    {
        // A 300 x 400 scroll view at the lower-left of the screen over a 1000-high content anchored at the top.
        var canvas = PixelCanvas();
        var view = Box("scroll view", canvas, 0, 0, 300, 400);
        _scroll = view.AddComponent<ScrollRect>();
        var viewport = new Element("viewport", view);
        viewport.Stretch();
        viewport.AddComponent<RectMask>();
        // Pivot and anchors both sit on the top edge, so AnchoredPosition.Y equals the distance
        // scrolled down. The zero width delta makes the content as wide as the viewport.
        _content = new Element("content", viewport) { Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 1000) };
        _content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        _scroll.Viewport = viewport;
        _scroll.Content = _content;
        _scroll.OnValueChanged.AddListener(p => _changes.Add(p));
        // Runs one frame so that layout has settled before a test sends input.
        Frame();
    }

    /// <summary>
    /// Presses at fromY, crosses the drag threshold with a 20-unit move, then goes to toY in equal
    /// steps, one frame each. Only the way after those 20 units scrolls: Drag(100, 220) moves the
    /// content by 220 - 120 = 100. With release set to false the pointer stays down, and the caller
    /// has to lift it.
    /// </summary>
    private void Drag(float fromY, float toY, int steps = 5, bool release = true, int pointer = 0)
    {
        Player.PointerDown(new Vector2(150, fromY), pointer);
        Frame();
        Player.PointerMove(new Vector2(150, fromY + MathF.Sign(toY - fromY) * 20), pointer); // past the drag threshold
        Frame();
        var start = fromY + MathF.Sign(toY - fromY) * 20;
        for (var i = 1; i <= steps; i++)
        {
            // Multiplying by i before dividing by steps makes the last step land on toY.
            Player.PointerMove(new Vector2(150, start + (toY - start) * i / steps), pointer);
            Frame();
        }
        if (!release) return;
        Player.PointerUp(new Vector2(150, toY), pointer);
        Frame();
    }

    /// <summary>
    /// One notch is worth 90 units, and a negative value scrolls down: -2 gives 180, and -3
    /// followed by 1 gives 270 - 90 = 180. Each entry gets its own frame, so clamping applies
    /// between entries: -1 then 5 goes to 90 and then stops at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { -2f }, 180f)] // two notches towards the player show what lies below
    [InlineData(new[] { -3f, 1f }, 180f)] // and back up one
    [InlineData(new[] { -50f }, 600f)] // never past the bottom
    [InlineData(new[] { -1f, 5f }, 0f)] // nor above the top
    public void The_mouse_wheel_scrolls_a_notch_at_a_time_within_the_ends(float[] notches, float expectedY)
    {
        foreach (var n in notches)
        {
            Player.Scroll(new Vector2(150, 200), new Vector2(0, n));
            Frame();
        }
        Assert.Equal(expectedY, _content.AnchoredPosition.Y, 3);
        // The wheel moves the content directly and leaves no glide behind.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void The_wheel_outside_the_view_scrolls_nothing()
    {
        Player.Scroll(new Vector2(500, 200), new Vector2(0, -2));
        Frame();
        Assert.Equal(0f, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void Dragging_up_scrolls_down_and_reports_the_normalised_position()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
        _scroll.Inertia = false;
        Drag(100, 220);
        Assert.Equal(100, _content.AnchoredPosition.Y, 3);
        // The normalised position is 1 at the top and 0 at the bottom, so 100 of the 600 units
        // scrolled gives about 0.8333.
        Assert.Equal(1f - 100f / 600f, _scroll.VerticalNormalizedPosition, 4);
        Assert.NotEmpty(_changes);
        Assert.Equal(_scroll.NormalizedPosition.Y, _changes[^1].Y, 4);
        Assert.Equal(0, _content.AnchoredPosition.X); // not horizontal
    }

    [Theory]
    [InlineData(50, 390, 320)] // up by 340, of which the first 20 only cross the drag threshold
    [InlineData(10, 395, 365)]
    [InlineData(350, 20, 0)] // dragging down at the top stays at the top
    public void Movement_is_clamped_to_the_scroll_range(float from, float to, float expectedY)
    {
        _scroll.Inertia = false;
        Drag(from, to);
        Assert.Equal(expectedY, _content.AnchoredPosition.Y, 3);

        // Three more long drags cannot pass the bottom of the content (1000 - 400).
        for (var i = 0; i < 3; i++) Drag(5, 395);
        Assert.Equal(600, _content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_fling_glides_on_after_release_and_slows_to_a_stop()
    {
        // Moves 45 units per frame over four frames and releases without a pause, so the content
        // still has speed when the pointer lifts.
        Drag(50, 250, steps: 4);
        var atRelease = _content.AnchoredPosition.Y;
        Assert.True(_scroll.Velocity.Y > 0);
        Frame();
        var speed1 = _scroll.Velocity.Y;
        var moved1 = _content.AnchoredPosition.Y;
        Assert.True(moved1 > atRelease);
        Player.StepFrames(10);
        Assert.True(_scroll.Velocity.Y < speed1);
        Assert.True(_content.AnchoredPosition.Y > moved1);
        // The count of 2000 bounds the wait, so a glide that never ended would fail the next
        // assertion instead of hanging the test.
        Player.StepUntil(() => _scroll.Velocity == Vector2.Zero, 2000);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, 0, 600);
    }

    [Fact]
    public void Stop_movement_and_a_new_press_end_the_glide_at_once()
    {
        Drag(50, 250, steps: 4);
        _scroll.StopMovement();
        var y = _content.AnchoredPosition.Y;
        Player.StepFrames(5);
        Assert.Equal(y, _content.AnchoredPosition.Y);

        // Flings again, because StopMovement() has ended the first glide and the press needs a
        // moving view to stop.
        Drag(50, 250, steps: 4);
        Player.PointerDown(new Vector2(150, 200));
        Frame();
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Player.PointerUp(new Vector2(150, 200));
        Frame();
    }

    [Fact]
    public void Setting_the_normalised_position_moves_the_content_and_stops_it()
    {
        _scroll.VerticalNormalizedPosition = 0;
        // Read before any frame has run: the setter moves the content at once. The change event is
        // checked only after the Frame() below.
        Assert.Equal(600, _content.AnchoredPosition.Y, 3);
        _scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(300, _content.AnchoredPosition.Y, 3);
        Frame();
        Assert.Equal(0.5f, _changes[^1].Y, 4);
    }

    [Fact]
    public void When_the_content_shrinks_the_view_is_pulled_back_into_the_new_range()
    {
        _scroll.VerticalNormalizedPosition = 0;
        Frame();
        // Drops the entries caused by scrolling to the bottom, so the later check sees only
        // changes caused by the shrinking.
        _changes.Clear();
        // The range becomes 500 - 400 = 100, so the old offset of 600 has to be pulled back to
        // 100.
        _content.SizeDelta = new Vector2(0, 500);
        Frame();
        Assert.Equal(100, _content.AnchoredPosition.Y, 3);
        Assert.NotEmpty(_changes);

        _content.SizeDelta = new Vector2(0, 200); // shorter than the view: it sits at the top
        Frame();
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_button_in_the_content_clicks_on_a_tap_but_not_when_the_press_becomes_a_scroll()
    {
        _scroll.Inertia = false;
        var buttonElement = Box("button", _content, 0, 0, 300, 200);
        buttonElement.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        buttonElement.Pivot = new Vector2(0, 1);
        buttonElement.AnchoredPosition = new Vector2(0, -50); // screen y 150..350
        var button = buttonElement.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        Player.PointerDown(new Vector2(150, 300));
        Player.PointerUp(new Vector2(150, 300));
        Frame();
        Assert.Equal(1, clicks);

        // Press and release are both over the button, even after it has moved up 50 units with the
        // content, so only the drag itself can be what suppresses the click.
        Drag(250, 320);
        Assert.Equal(1, clicks);
        Assert.True(_content.AnchoredPosition.Y > 0);
    }

    [Fact]
    public void A_second_pointer_does_not_take_over_a_drag_in_progress()
    {
        _scroll.Inertia = false;
        // Pointer 1 stays down, so its drag is still in progress while pointer 2 makes a full
        // gesture that would otherwise scroll 180 units.
        Drag(50, 150, release: false, pointer: 1);
        var y = _content.AnchoredPosition.Y;
        Drag(100, 300, pointer: 2);
        Assert.Equal(y, _content.AnchoredPosition.Y, 3);
        Player.PointerUp(new Vector2(150, 150), 1);
        Frame();
    }

    [Fact]
    public void An_elastic_view_can_be_pulled_past_the_top_and_springs_back()
    {
        _scroll.MovementType = ScrollMovementType.Elastic;
        // Pulls down from the top by 280 - 100 = 180 units after the threshold, which is the bound
        // used below. The pointer stays down so the stretched state can be read before the spring
        // starts.
        Drag(300, 100, release: false);
        Assert.True(_content.AnchoredPosition.Y < 0);
        Assert.True(_content.AnchoredPosition.Y > -180); // resistance: less than the pointer moved
        Player.PointerUp(new Vector2(150, 100));
        Player.StepFrames(120);
        // Compared to one decimal only, since the spring closes in on 0 gradually.
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }
}
