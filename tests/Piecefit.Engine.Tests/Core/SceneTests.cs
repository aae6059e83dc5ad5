/*
 * Checks how SceneManager replaces the active scene, keeps chosen elements and finds components by
 * type. LoadScene only requests the change, so the tests call it, then Frame, and then inspect the
 * result. The small components leave evidence behind: Marker counts destructions, LeavesAMess
 * creates an element from its destroy hook, and Ticker counts its updates.
 */
namespace Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so the count outlives the destroyed markers. It also carries over between tests,
        /// so a test that reads it must reset it first.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void A_scene_load_replaces_the_active_scene_at_the_end_of_the_frame_and_survivors_stay()
    {
        Marker.Destroyed = 0;
        var scenes = SceneManager.Current;
        scenes.Register("next", () => new Element("built").AddComponent<Marker>());
        var doomed = new Element("doomed");
        doomed.AddComponent<Marker>();
        var survivor = new Element("survivor");
        var kept = survivor.AddComponent<Marker>();
        // Passing a child keeps its whole tree: the root, survivor, is the one found in the
        // persistent scene.
        scenes.DontDestroyOnLoad(new Element("child", survivor));

        scenes.LoadScene("next");
        Assert.False(doomed.IsDestroyed); // not before the frame ends
        Frame();

        Assert.True(doomed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("next", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "built" }, scenes.ActiveScene.RootElements.Select(r => r.Name));
        Assert.Contains(survivor, scenes.PersistentScene.RootElements);
        // Of three markers only the doomed one was destroyed. The kept one and the one built by
        // the new scene make up the two found next.
        Assert.Equal(1, Marker.Destroyed);
        Assert.Equal(2, scenes.FindObjectsOfType<Marker>().Count);
        Assert.True(kept.IsActiveAndEnabled);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        var e = new Element("stays");
        SceneManager.Current.LoadScene("nowhere");
        Frame();
        Assert.False(e.IsDestroyed);
        Assert.Contains(Errors, l => l.Contains("nowhere"));
    }

    [Fact]
    public void Find_object_of_type_skips_inactive_elements_unless_asked()
    {
        var hidden = new Element("hidden");
        var inner = new Element("inner", hidden);
        var m = inner.AddComponent<Marker>();
        // inner stays active itself and is hidden only through its parent, so the search has to
        // consider ancestors.
        hidden.SetActive(false);
        var scenes = SceneManager.Current;
        Assert.Null(scenes.FindObjectOfType<Marker>());
        Assert.Same(m, scenes.FindObjectOfType<Marker>(includeInactive: true));
        hidden.SetActive(true);
        Assert.Same(m, scenes.FindObjectOfType<Marker>());
        Assert.Same(m, scenes.FindObjectOfType<Component>());
    }

    private sealed class LeavesAMess : Component
    {
        /// <summary>
        /// Static, so the test can reach the ticker after the component that made it is gone.
        /// </summary>
        public static Ticker? Made;

        protected internal override void OnDestroy() => Made = new Element("made while unloading").AddComponent<Ticker>();
    }

    private sealed class Ticker : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Elements_created_by_destroy_hooks_during_a_scene_load_go_with_the_old_scene()
    {
        new Element("messy").AddComponent<LeavesAMess>();
        SceneManager.Current.Register("clean", () => { });
        SceneManager.Current.LoadScene("clean");
        Frame();
        var made = LeavesAMess.Made!;
        // Gives the ticker a frame in which it would update if it had outlived the scene change.
        Frame();
        Assert.True(made.IsDestroyed);
        Assert.Equal(0, made.Updates);
        Assert.Null(SceneManager.Current.FindObjectOfType<Ticker>());
    }
}
