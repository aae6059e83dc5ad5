/*
 * Drives the in-game dialog service inside a headless player, with a small fake game beneath it,
 * and checks what the pointer and the back key reach. The constructor hands one service to the
 * player and builds the game. Dialog callbacks and game reactions then write to one shared event
 * list, so its exact content shows who got an input and in what order. Most tests queue a request,
 * step a frame so that its view can be pressed, act on it and compare the list. xUnit builds a new
 * instance for each test, so the lists start empty.
 */
using Piecefit.Desktop.Dialogs;
using Engine;

namespace Piecefit.Desktop.Tests.Dialogs;

/// <summary>The in-game dialogs in a headless scene, pressed through the real pointer path.</summary>
public class InGameDialogServiceTests : IDisposable
{
    private readonly InGameDialogService _dialogs = new();
    private readonly Player _player;
    /// <summary>
    /// Comparing the whole list, not just looking for one entry, also proves that nothing else
    /// fired.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<string> _log = new();

    public InGameDialogServiceTests()
    {
        _player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960, Services = new EngineServices { Dialogs = _dialogs } });
        // The sink drops its first argument and keeps the message, so tests search the log by
        // text.
        Log.AddSink((_, m) => _log.Add(m));
        // A game screen under the dialog that counts what reaches it.
        var game = new Element("Game");
        game.AddComponent<Canvas>();
        // Stretched over the whole game canvas, so a press that gets past a dialog is recorded as
        // "game clicked" wherever it lands.
        var backdrop = new Element("Backdrop", game);
        backdrop.Stretch();
        backdrop.AddComponent<Image>();
        backdrop.AddComponent<Button>().OnClick.AddListener(() => _events.Add("game clicked"));
        game.AddComponent<BackKeyWatcher>().Seen = () => _events.Add("game saw back");
        _player.StepFrames(2);
    }

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Puts the title into each callback's text, so events from several dialogs can be told apart:
    /// pressing the second button of "Ask" records "Ask button 1".
    /// </summary>
    private DialogRequest Request(string title, params string[] buttons) =>
        new(title, "message of " + title, buttons, i => _events.Add($"{title} button {i}"), () => _events.Add($"{title} dismissed"));

    /// <summary>
    /// Presses and releases at the element's centre, then steps one frame before the caller checks
    /// the outcome. The element needs its place on screen first, so step a frame between Show and
    /// Click.
    /// </summary>
    private void Click(Element e)
    {
        var at = e.WorldBounds.Center;
        _player.PointerDown(at);
        _player.PointerUp(at);
        _player.Step(1f / 60f);
    }

    /// <summary>
    /// Searches the view on show at the time of the call. Once a dialog closes, the same index
    /// finds a button of the next one, so look it up again after each click.
    /// </summary>
    private Element ButtonOf(int index) => _dialogs.CurrentView!.Find("Panel")!.Find($"Button{index}")!;

    [Fact]
    public void A_dialog_shows_its_title_message_and_buttons_in_order_above_the_game()
    {
        _dialogs.Show(Request("Warning", "Try Again", "Later", "Never"));
        _player.Step(1f / 60f);
        var panel = _dialogs.CurrentView!.Find("Panel")!;
        Assert.Equal("Warning", panel.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal("message of Warning", panel.Find("Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { "Try Again", "Later", "Never" },
            Enumerable.Range(0, 3).Select(i => ButtonOf(i).Find("Label")!.GetComponent<Text>()!.Value));
        // Drawn last of all, so it is on top and takes the pointer first.
        Assert.Same(_dialogs.CurrentView, DrawList.Build()[^1].Graphic.Element.Root);
    }

    /// <summary>
    /// The sort orders come from the overlays' own constants, so raising one of them above the
    /// dialog's order makes this fail.
    /// </summary>
    [Theory]
    [InlineData(QzUserConsent.VpnCheckerPanel.SortOrder)]
    [InlineData(QzKit.ConsentSheet.SortOrder)]
    public void A_dialog_takes_the_pointer_above_the_vpn_overlay_and_the_consent_sheet(int overlayOrder)
    {
        // The overlay that holds the game must not hold its own warning: "Try Again" has to be pressable.
        var overlay = new Element("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = overlayOrder;
        var cover = new Element("Cover", overlay);
        cover.Stretch();
        cover.AddComponent<Image>();
        cover.AddComponent<Button>().OnClick.AddListener(() => _events.Add("overlay clicked"));
        _dialogs.Show(Request("Warning", "Try Again"));
        _player.Step(1f / 60f);
        Click(ButtonOf(0));
        // A single entry shows both that the dialog's button was hit and that the full-screen
        // cover got nothing.
        Assert.Equal(new[] { "Warning button 0" }, _events);
    }

    /// <summary>
    /// Two indexes show that the callback receives the number of the button pressed, not a fixed
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Clicking_a_button_closes_the_dialog_then_runs_its_callback(int index)
    {
        _dialogs.Show(Request("Ask", "Yes", "No"));
        _player.Step(1f / 60f);
        Click(ButtonOf(index));
        Assert.Equal(new[] { $"Ask button {index}" }, _events);
        Assert.False(_dialogs.IsShowing);
        // One more frame runs before the draw list is read, and by then no graphic of the closed
        // dialog may remain.
        _player.Step(1f / 60f);
        Assert.DoesNotContain(DrawList.Build(), i => i.Graphic.Element.Root.Name == "PlatformDialog");
    }

    [Fact]
    public void The_dialog_takes_every_touch_meant_for_the_game_below()
    {
        _dialogs.Show(Request("Modal", "Ok"));
        _player.Step(1f / 60f);
        Click(_dialogs.CurrentView!.Find("Dim")!);
        // Empty rules out a dismissal as well as a game click: this touch neither passes through
        // nor closes the dialog.
        Assert.Empty(_events);
        Assert.True(_dialogs.IsShowing);
    }

    [Fact]
    public void The_back_key_dismisses_the_dialog_and_the_game_does_not_see_it()
    {
        _dialogs.Show(Request("Back", "Ok"));
        _player.Step(1f / 60f);
        Assert.True(_dialogs.HandleBackKey());
        // Gives the watcher an Update in which it would record a back press, so the exact list
        // below can show that it saw none.
        _player.Step(1f / 60f);
        Assert.Equal(new[] { "Back dismissed" }, _events);
        Assert.False(_dialogs.HandleBackKey()); // nothing left to take it: the host passes it to the game
    }

    /// <summary>
    /// Waiting leaves out the dialog on show, so three requests give 2. A click moves on from First
    /// to Second, and the back key from Second to Third, so both ways of closing advance the queue.
    /// </summary>
    [Fact]
    public void Dialogs_show_one_at_a_time_in_the_order_asked()
    {
        _dialogs.Show(Request("First", "Ok"));
        _dialogs.Show(Request("Second", "Ok"));
        _dialogs.Show(Request("Third", "Ok"));
        _player.Step(1f / 60f);
        Assert.Equal("First", _dialogs.Current!.Title);
        Assert.Equal(2, _dialogs.Waiting);
        Click(ButtonOf(0));
        Assert.Equal("Second", _dialogs.Current!.Title);
        _dialogs.HandleBackKey();
        _player.Step(1f / 60f);
        Assert.Equal("Third", _dialogs.Current!.Title);
        Assert.Equal(new[] { "First button 0", "Second dismissed" }, _events);
        // Only the dialog on screen is drawn.
        Assert.Single(_player.Scenes.PersistentScene.RootElements, r => r.ActiveSelf && r.Name == "PlatformDialog");
    }

    [Theory]
    [InlineData(0, new[] { "OK" })]
    [InlineData(4, new[] { "b0", "b1", "b2" })]
    public void A_request_with_no_or_too_many_buttons_is_shown_with_one_to_three_and_logged(int count, string[] shown)
    {
        // A count of 4 builds b0 to b3 and b3 is dropped, while a count of 0 gets a single "OK".
        // No frame is stepped, because Current is already set when Show returns.
        _dialogs.Show(Request("Odd", Enumerable.Range(0, count).Select(i => $"b{i}").ToArray()));
        Assert.Equal(shown, _dialogs.Current!.Buttons);
        Assert.Contains(_log, l => l.Contains("[Dialogs] 'Odd'"));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_queue_goes_on()
    {
        _dialogs.Show(new DialogRequest("Boom", "", new[] { "Ok" }, _ => throw new InvalidOperationException("bad callback")));
        _dialogs.Show(Request("Next", "Ok"));
        _player.Step(1f / 60f);
        // The exception must be caught on the way, or it would leave Click and fail the test here.
        Click(ButtonOf(0));
        Assert.Contains(_log, l => l.Contains("bad callback"));
        Assert.Equal("Next", _dialogs.Current!.Title);
    }

    [Fact]
    public void An_empty_title_leaves_the_title_out()
    {
        // The title is a space, not an empty string, so blank text has to count as no title.
        _dialogs.Show(Request(" ", "Ok"));
        _player.Step(1f / 60f);
        Assert.Null(_dialogs.CurrentView!.Find("Panel")!.Find("Title"));
    }

    /// <summary>Stands for a game screen that reacts to the back key.</summary>
    private sealed class BackKeyWatcher : Component
    {
        public Action? Seen { get; set; }

        protected override void Update()
        {
            // Input is polled once per Update, so a back press is noticed only when a frame is
            // stepped.
            if (Engine.Input.BackPressed) Seen?.Invoke();
        }
    }
}
