/*
 * Drives the player through focus, pause, cover and quit changes and checks which hooks reach a
 * recording component, in what order and how often. The static Application state is checked beside
 * the recorded events, since both must tell the same story. One test looks at the headless host
 * instead, to see that facts are read from it and requests passed on to it.
 */
namespace Engine.Tests.App;

public sealed class ApplicationEventsTests : EngineTest
{
    private sealed class Listener : Component
    {
        public readonly List<string> Events = new();

        protected internal override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");
        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");
        protected internal override void OnApplicationQuit() => Events.Add("quit");
    }

    [Fact]
    public void Losing_focus_raises_focus_then_pause_regaining_it_the_reverse_and_closing_quits_once()
    {
        var l = new Element("l").AddComponent<Listener>();
        // No frame is stepped in this test, so Start has not run; the hooks must arrive all the
        // same.
        var notStartedYet = new Element("fresh").AddComponent<Listener>();

        Player.LoseFocus();
        Assert.False(Application.IsFocused);
        Assert.True(Application.IsPaused);
        Player.LoseFocus(); // no repeat while already out of focus
        Player.RegainFocus();
        Player.Quit();
        Player.Quit();

        // Five calls give five entries only because losing focus and regaining it add two each,
        // while the repeated LoseFocus and Quit add none.
        var expected = new[] { "focus False", "pause True", "pause False", "focus True", "quit" };
        Assert.Equal(expected, l.Events);
        Assert.Equal(expected, notStartedYet.Events);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Minimising_pauses_without_a_focus_change_and_inactive_components_hear_nothing()
    {
        var l = new Element("l").AddComponent<Listener>();
        var hidden = new Element("hidden");
        var h = hidden.AddComponent<Listener>();
        // The component was active when added, so what silences it is the state of its element
        // when the event is raised.
        hidden.SetActive(false);
        Player.SetPaused(true);
        Player.SetPaused(false);
        Assert.Equal(new[] { "pause True", "pause False" }, l.Events);
        Assert.Empty(h.Events);
    }

    [Fact]
    public void Application_facts_come_from_the_host_and_acts_reach_it()
    {
        // The cast needs the test world to run on the headless host, which keeps a record of
        // opened addresses and quit requests.
        var host = (HeadlessApplicationHost)World.Current.Services.App;
        Assert.Equal(host.Identifier, Application.Identifier);
        Assert.True(Directory.Exists(Application.PersistentDataPath));
        Application.OpenUrl("https://example.invalid/store");
        Application.Quit();
        Assert.Equal(new[] { "https://example.invalid/store" }, host.OpenedUrls);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void A_covering_view_pauses_like_the_window_and_the_two_sources_merge_into_one_state()
    {
        var l = new Element("l").AddComponent<Listener>();

        Player.SetCovered(true);
        Assert.True(Application.IsPaused);
        Player.SetPaused(true); // minimised while covered: already paused
        Player.SetCovered(false); // still minimised
        Assert.True(Application.IsPaused);
        Player.SetPaused(false);
        Assert.False(Application.IsPaused);

        // The state is paused while either source holds it, and hooks fire only when that merged
        // state changes: four calls, two events.
        Assert.Equal(new[] { "pause True", "pause False" }, l.Events);
    }
}
