/*
 * Follows a component singleton through its life. Reading instance returns the registered
 * component, else takes an active one from the scene, else copies a loaded template, else makes a
 * bare host. In the frame of its destruction it returns null, so code running late in that frame
 * cannot bring it back. A second component that turns up while one is registered gives way and
 * takes its host with it.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Dispatch;

public sealed class SingletonMonoTests : SceneFixture
{
    /// <summary>
    /// CreatedSingleton counts the hook calls. Marker stays 0 on a bare host, so another value
    /// proves that a prepared template was copied.
    /// </summary>
    private sealed class Probe : SingletonMono<Probe>
    {
        public int CreatedSingleton;
        public int Marker;

        protected override void OnCreateSingleton() => CreatedSingleton++;
    }

    [Fact]
    public void Created_on_first_use_on_a_host_named_after_the_class_that_survives_scene_loads()
    {
        var p = SingletonMono<Probe>.instance!;
        Assert.Equal("Probe", p.Element.Name);
        Assert.Equal("DontDestroyOnLoad", p.Element.Scene!.Name);
        Assert.Equal(1, p.CreatedSingleton);
        Assert.Same(p, SingletonMono<Probe>.instance);
    }

    [Fact]
    public void An_active_component_already_in_the_scene_is_taken()
    {
        var placed = new Element("placed").AddComponent<Probe>();
        Assert.Same(placed, SingletonMono<Probe>.instance);
        Assert.Single(SceneManager.Current.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void A_loaded_template_is_copied_rather_than_a_bare_host_made()
    {
        World.Current.Services.Resources.RegisterTemplate("probe", () =>
        {
            var t = Element.CreateTemplate("ProbeTemplate");
            t.AddComponent<Probe>().Marker = 7;
            return t;
        });
        // The template is loaded before instance is first read, so the lookup finds it and copies
        // it instead of building a bare host.
        Assert.NotNull(Resources.LoadTemplate("probe"));
        var p = SingletonMono<Probe>.instance!;
        Assert.Equal(7, p.Marker);
        // A copy keeps the template's name, where a bare host would be called "Probe".
        Assert.Equal("ProbeTemplate", p.Element.Name);
        Assert.False(p.Element.IsTemplate);
        Assert.True(p.IsActiveAndEnabled);
        Assert.Equal("DontDestroyOnLoad", p.Element.Scene!.Name);
    }

    [Fact]
    public void Read_in_the_frame_of_its_destruction_gives_nothing_and_a_later_frame_makes_a_new_one()
    {
        var first = SingletonMono<Probe>.instance!;
        // Destroy is deferred to the end of the frame, unlike DestroyImmediate further down, hence
        // the step before the checks.
        EngineObject.Destroy(first.Element);
        Player.Step(1 / 60f); // destroyed at the end of this frame

        Assert.Null(SingletonMono<Probe>.instance);
        Assert.Empty(SceneManager.Current.FindObjectsOfType<Probe>(includeInactive: true));
        // DestroyedTime equals the current game time, which marks this as the frame of
        // destruction. After the next step the two differ, a new instance is made and the mark
        // goes back to -1.
        Assert.Equal(Time.GameTime, SingletonMono<Probe>.DestroyedTime);

        Player.Step(1 / 60f);
        var second = SingletonMono<Probe>.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(-1f, SingletonMono<Probe>.DestroyedTime);
    }

    [Fact]
    public void Destroyed_while_time_stands_still_it_comes_back_in_the_next_frame()
    {
        // At time scale zero game time does not advance, so comparing it with DestroyedTime alone
        // would keep the instance null for good. The next frame must count as later all the same.
        Time.TimeScale = 0f;
        EngineObject.DestroyImmediate(SingletonMono<Probe>.instance!.Element);
        Assert.Null(SingletonMono<Probe>.instance);
        Player.Step(1 / 60f);
        Assert.NotNull(SingletonMono<Probe>.instance);
    }

    [Fact]
    public void A_second_component_placed_while_one_is_registered_removes_its_own_host()
    {
        var first = SingletonMono<Probe>.instance!;
        var intruderHost = new Element("intruder");
        var intruder = intruderHost.AddComponent<Probe>();
        // The intruder's host is switched off at once and its creation hook is not called, though
        // the host is destroyed only in the following frame.
        Assert.False(intruderHost.ActiveSelf);
        Assert.Equal(0, intruder.CreatedSingleton);
        Player.Step(1 / 60f);
        Assert.True(intruderHost.IsDestroyed);
        Assert.Same(first, SingletonMono<Probe>.instance);
        Assert.True(first.Alive());
    }

    [Fact]
    public void Quitting_sets_the_flag()
    {
        var p = SingletonMono<Probe>.instance!;
        Player.Quit();
        Assert.True(p.IsQuitting);
    }
}
