/*
 * Checks how presses, moves, hovers and releases reported to the player become handler calls on
 * components. The tests place boxes on a pixel canvas, so the boxes' coordinates and the reported
 * positions share one scale, and handlers run during the next Frame. The recording components
 * differ in the handler interfaces they implement, which decides whether a press, a drag or a
 * hover ends at them. Each one writes to its own list, so the expected sequences give the order
 * within one component and not between two.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class PointerTests : EngineTest
{
    /// <summary>
    /// Handles both presses and drags, so when it is pressed and then dragged it is the target of
    /// both.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PointerId}");
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin drag {e.PointerId}");
        /// <summary>
        /// Records only the horizontal part of the movement. The drags in these tests are vertical,
        /// so the expected entries end in 0.
        /// </summary>
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.PointerId} {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end drag {e.PointerId}");
    }

    /// <summary>
    /// Has no drag handlers, so a drag that starts on it goes to an ancestor that has them.
    /// </summary>
    private sealed class PressOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void A_press_and_release_in_place_clicks_and_events_wait_for_the_next_frame()
    {
        var canvas = PixelCanvas();
        var r = Box("target", canvas, 0, 0, 100, 100).AddComponent<Recorder>();
        Player.PointerDown(new Vector2(10, 10));
        // The pointer has moved by two pixels in each direction, which still counts as a click.
        Player.PointerUp(new Vector2(12, 12));
        Assert.Empty(r.Events);
        Frame();
        Assert.Equal(new[] { "down 0", "up 0", "click 0" }, r.Events);
    }

    [Fact]
    public void Releasing_elsewhere_does_not_click()
    {
        var canvas = PixelCanvas();
        var r = Box("target", canvas, 0, 0, 100, 100).AddComponent<Recorder>();
        Box("other", canvas, 200, 0, 100, 100);
        Player.PointerDown(new Vector2(10, 10));
        // The press began on target, so target gets the up event even though the pointer is now
        // over other. The click is left out because the release is not over the pressed element.
        Player.PointerUp(new Vector2(250, 10));
        Frame();
        Assert.Equal(new[] { "down 0", "up 0" }, r.Events);
    }

    [Fact]
    public void A_press_that_becomes_a_drag_of_a_parent_is_cancelled_and_does_not_click()
    {
        var canvas = PixelCanvas();
        var dragArea = Box("drag area", canvas, 0, 0, 500, 500);
        var drag = dragArea.AddComponent<Recorder>();
        // A child of the drag area that covers its corner, so the press lands on the button while
        // the drag handlers sit on its parent.
        var press = Box("button", dragArea, 0, 0, 100, 100).AddComponent<PressOnly>();
        Player.PointerDown(new Vector2(50, 50));
        // Five pixels from the press point stays below the drag threshold. The later move to 80 is
        // 30 pixels away and crosses it.
        Player.PointerMove(new Vector2(50, 55));
        Frame();
        Assert.Equal(new[] { "down" }, press.Events); // below the drag threshold nothing moved yet
        Assert.Empty(drag.Events);

        Player.PointerMove(new Vector2(50, 80));
        Player.PointerUp(new Vector2(50, 80));
        Frame();
        // The up entry comes without a click, because the parent took the gesture over as a drag.
        Assert.Equal(new[] { "down", "up" }, press.Events);
        // Move and release were reported before the same frame, yet the whole drag is delivered,
        // in order.
        Assert.Equal(new[] { "begin drag 0", "drag 0 0", "end drag 0" }, drag.Events);
    }

    [Fact]
    public void Two_pointers_are_tracked_apart()
    {
        var canvas = PixelCanvas();
        var left = Box("left", canvas, 0, 0, 100, 100).AddComponent<Recorder>();
        var right = Box("right", canvas, 500, 0, 100, 100).AddComponent<Recorder>();
        Player.PointerDown(new Vector2(50, 50), 1);
        Player.PointerDown(new Vector2(550, 50), 2);
        Frame();
        Assert.Equal(2, Engine.Input.TouchCount);

        // Moves 40 pixels but stays inside the left box, so pointer 1 begins a drag and can still
        // click on release. Pointer 2 is released where it was pressed and clicks without a drag.
        Player.PointerMove(new Vector2(50, 90), 1);
        Player.PointerUp(new Vector2(550, 50), 2);
        Frame();
        Player.PointerUp(new Vector2(50, 90), 1);
        Frame();

        // The dragged element is the pressed one, so the press is not cancelled and it still clicks.
        Assert.Equal(new[] { "down 1", "begin drag 1", "drag 1 0", "up 1", "click 1", "end drag 1" }, left.Events);
        Assert.Equal(new[] { "down 2", "up 2", "click 2" }, right.Events);
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Losing_the_focus_releases_pressed_pointers_without_clicking()
    {
        var canvas = PixelCanvas();
        var r = Box("target", canvas, 0, 0, 100, 100).AddComponent<Recorder>();
        Player.PointerDown(new Vector2(10, 10));
        Frame();
        Player.LoseFocus();
        // The press already ended when the focus was lost, so this release adds neither a second
        // up nor a click.
        Player.PointerUp(new Vector2(10, 10));
        Frame();
        Assert.Equal(new[] { "down 0", "up 0" }, r.Events);
    }

    [Fact]
    public void Buttons_click_when_interactable_and_not_inside_a_non_interactable_group()
    {
        var canvas = PixelCanvas();
        var e = Box("button", canvas, 0, 0, 100, 100);
        var button = e.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Runs one complete press and release within a single frame.
        void Tap()
        {
            Player.PointerDown(new Vector2(50, 50));
            Player.PointerUp(new Vector2(50, 50));
            Frame();
        }

        Tap();
        button.Interactable = false;
        Tap();
        button.Interactable = true;
        // The group sits on the button's own element, and switching it off blocks the button
        // although the button itself is interactable again.
        var group = e.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap();
        group.Interactable = true;
        Tap();
        // Of the four taps only the first and the last count. The second meets a disabled button
        // and the third a disabled group.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_back_key_is_seen_during_the_next_frame_only()
    {
        var seen = new List<bool>();
        // Swaps in the test's own list. The watcher adds one entry per update, so two frames give
        // exactly two values.
        new Element("watcher").AddComponent<KeyWatcher>().Seen = seen;
        Player.KeyDown(Key.Escape);
        Frame();
        Frame();
        Assert.Equal(new[] { true, false }, seen);
    }

    private sealed class KeyWatcher : Component
    {
        public List<bool> Seen = new();

        protected internal override void Update() => Seen.Add(Engine.Input.BackPressed);
    }

    [Fact]
    public void With_pointer_events_off_nothing_reaches_handlers()
    {
        var canvas = PixelCanvas();
        var r = Box("target", canvas, 0, 0, 100, 100).AddComponent<Recorder>();
        // The press and release below would otherwise give down, up and click, so an empty list
        // shows that the switch stops all three.
        Engine.Input.PointerEventsEnabled = false;
        Player.PointerDown(new Vector2(10, 10));
        Player.PointerUp(new Vector2(10, 10));
        Frame();
        Assert.Empty(r.Events);
    }

    private sealed class MouseOnly : Component, IPointerEnterHandler, IPointerExitHandler, ISecondaryClickHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnSecondaryClick(PointerEventData e) => Events.Add($"right click {e.Position.X}");
    }

    [Fact]
    public void The_hovering_mouse_enters_and_leaves_elements_and_right_clicks_what_is_under_it()
    {
        var canvas = PixelCanvas();
        var a = Box("a", canvas, 0, 0, 100, 100).AddComponent<MouseOnly>();
        var b = Box("b", canvas, 200, 0, 100, 100).AddComponent<MouseOnly>();
        Player.PointerHover(new Vector2(10, 10));
        Player.PointerHover(new Vector2(20, 10)); // still over a: nothing new
        Player.SecondaryClick(new Vector2(20, 10));
        Player.PointerHover(new Vector2(250, 10));
        // Lies in the gap between the boxes, which cover 0 to 100 and 200 to 300 horizontally.
        // Leaving b is recorded, and the right click that follows reaches neither box.
        Player.PointerHover(new Vector2(150, 10));
        Player.SecondaryClick(new Vector2(150, 10)); // over nothing
        Frame();
        // All the input is reported before one frame and handled in order. The right click falls
        // between enter and exit and carries the position it was made at.
        Assert.Equal(new[] { "enter", "right click 20", "exit" }, a.Events);
        Assert.Equal(new[] { "enter", "exit" }, b.Events);
    }

    [Fact]
    public void A_hovered_button_is_lighter_until_the_mouse_leaves()
    {
        var canvas = PixelCanvas();
        var box = Box("button", canvas, 0, 0, 100, 100);
        var button = box.AddComponent<Button>();
        Frame();
        // Finds the Image that Box added, by its base type.
        var image = box.GetComponent<Graphic>()!;
        Player.PointerHover(new Vector2(50, 50));
        Frame();
        // White has a red value of 1, so a larger one makes the graphic lighter than its untinted
        // state.
        Assert.True(image.StateTint.R > 1f);
        Player.PointerHover(new Vector2(300, 50));
        Frame();
        Assert.Equal(Color.White, image.StateTint);
        button.Interactable = false;
        Player.PointerHover(new Vector2(50, 50));
        Frame();
        // Hovering a button that is not interactable gives the disabled tint and not the lighter
        // one.
        Assert.Equal(button.DisabledTint, image.StateTint);
    }
}
