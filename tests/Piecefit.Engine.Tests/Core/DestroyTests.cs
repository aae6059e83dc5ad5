/*
 * Pins down when destruction takes effect, for whole elements and for single components. Destroy
 * only queues its target, and the queue is worked off at the end of the next frame;
 * DestroyImmediate does the work on the spot. The Tracker component records its hooks in call
 * order and lets a test run code from inside Update or OnDestroy.
 */
namespace Engine.Tests.Core;

public sealed class DestroyTests : EngineTest
{
    private sealed class Tracker : Component
    {
        public readonly List<string> Calls = new();
        public Action? OnDestroyed;
        public Action? OnUpdated;

        protected internal override void Update() { Calls.Add("Update"); OnUpdated?.Invoke(); }
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() { Calls.Add("OnDestroy"); OnDestroyed?.Invoke(); }
    }

    [Fact]
    public void Destroy_in_update_waits_for_the_end_of_the_frame_while_the_object_stays_usable()
    {
        var e = new Element("e");
        var child = new Element("child", e);
        var t = e.AddComponent<Tracker>();
        var childTracker = child.AddComponent<Tracker>();
        var seenDuringFrame = new List<bool>();
        t.OnUpdated = () =>
        {
            EngineObject.Destroy(e);
            // Read in the middle of the frame: code running after Destroy can still use the
            // element and find its components.
            seenDuringFrame.Add(e.IsDestroyed);
            seenDuringFrame.Add(e.GetComponent<Tracker>() is not null);
        };
        Frame();

        Assert.Equal(new[] { false, true }, seenDuringFrame);
        Assert.True(e.IsDestroyQueued);
        Assert.True(e.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, t.Calls);
        // The child was never queued itself; it goes down with its parent and gets the same hooks.
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, childTracker.Calls);
        Assert.DoesNotContain(e, SceneManager.Current.ActiveScene.RootElements);
        Assert.False(e.Alive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_element_and_siblings()
    {
        var e = new Element("e");
        var doomed = e.AddComponent<Tracker>();
        var kept = e.AddComponent<Image>();
        EngineObject.Destroy(doomed);
        // Destroy was called outside a frame, yet the component stays attached until one has run.
        Assert.Same(doomed, e.GetComponent<Tracker>());
        Frame();
        Assert.Null(e.GetComponent<Tracker>());
        Assert.Same(kept, e.GetComponent<Image>());
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void Destroys_queued_by_destroy_hooks_run_in_the_same_pass()
    {
        var a = new Element("a");
        var b = new Element("b");
        var ta = a.AddComponent<Tracker>();
        // b joins the queue while it is already being worked off, so a pass over a fixed snapshot
        // would leave b alive after this one frame.
        ta.OnDestroyed = () => EngineObject.Destroy(b);
        EngineObject.Destroy(a);
        Frame();
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Destroy_immediate_runs_the_hooks_at_once_and_a_second_destroy_is_harmless()
    {
        var e = new Element("e");
        var t = e.AddComponent<Tracker>();
        EngineObject.DestroyImmediate(e);
        Assert.True(e.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, t.Calls);
        EngineObject.Destroy(e);
        EngineObject.DestroyImmediate(e);
        Frame();
        // Still the two entries from the immediate destroy: neither the later calls nor the frame
        // ran a hook again.
        Assert.Equal(2, t.Calls.Count);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destroy_hook()
    {
        var e = new Element("e");
        // Must come before AddComponent, since a component added to an active element wakes at
        // once and would then be owed its OnDisable and OnDestroy.
        e.SetActive(false);
        var t = e.AddComponent<Tracker>();
        EngineObject.Destroy(e);
        Frame();
        Assert.True(t.IsDestroyed);
        Assert.Empty(t.Calls);
    }
}
