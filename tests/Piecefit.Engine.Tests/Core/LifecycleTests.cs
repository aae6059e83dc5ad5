/*
 * Checks the order in which the engine calls component hooks while elements are activated,
 * stepped, disabled, copied or failing. Probe appends its tag and the hook's name to the shared
 * Calls list, and the tests compare that list with an expected sequence. A test builds its
 * elements, usually clears Calls to drop the hooks that ran during setup, then acts and calls
 * Frame to step the player once. The delegates on Probe let a test change the scene from inside a
 * running hook, which is where the order is hardest to keep.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The list is static so that the nested probes can reach it. xUnit builds a new instance of
    /// this class for each test, so clearing here keeps one test's calls out of the next.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    private class Probe : Component
    {
        public string Tag = "";
        /// <summary>
        /// Invoked after the hook has recorded itself, so a probe's own entry precedes whatever the
        /// delegate sets off, and stays in the list even if the delegate throws.
        /// </summary>
        public Action<Probe>? OnEnabled, OnStart, OnUpdate;

        protected internal override void Awake() => Calls.Add(Tag + ".Awake");
        protected internal override void OnEnable() { Calls.Add(Tag + ".OnEnable"); OnEnabled?.Invoke(this); }
        protected internal override void Start() { Calls.Add(Tag + ".Start"); OnStart?.Invoke(this); }
        protected internal override void Update() { Calls.Add(Tag + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    private sealed class OtherProbe : Probe
    {
    }

    private static Probe Add(Element e, string tag)
    {
        // The tag must be known before Awake, which runs inside AddComponent on a live element.
        var wasActive = e.ActiveSelf;
        // On an element that already has enabled probes, this round trip also disables and enables
        // those again. Adding b after a therefore leaves extra a.OnDisable and a.OnEnable entries,
        // which a test comparing exact sequences must clear first.
        e.SetActive(false);
        var p = e.AddComponent<Probe>();
        p.Tag = tag;
        e.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void Components_wake_and_enable_together_start_before_their_first_update_and_update_in_enable_order()
    {
        var e = new Element("e");
        e.SetActive(false);
        var a = e.AddComponent<Probe>(); a.Tag = "a";
        var b = e.AddComponent<Probe>(); b.Tag = "b";
        Assert.Empty(Calls); // nothing wakes on an inactive element

        e.SetActive(true);
        // Awake and OnEnable run as a pair for each component, so a is fully enabled before b
        // wakes. The frame below works the other way round: each phase covers both components
        // before the next phase begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);

        Calls.Clear();
        Frame();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Calls);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_one_added_during_start_starts_the_same_frame()
    {
        var e = new Element("e");
        var host = Add(e, "host");
        // Uses up the host's Start, so the sequences below hold only what the additions cause.
        Frame();
        Calls.Clear();

        host.OnUpdate = p =>
        {
            // Without this the host would add another component in the second frame too.
            p.OnUpdate = null;
            var late = p.Element.AddComponent<OtherProbe>();
            // The element is live, so Awake and OnEnable have already run with an empty tag and
            // appear as ".Awake" and ".OnEnable". Start comes a frame later, so OnStart can still
            // be set in time.
            late.Tag = "late";
            late.OnStart = s =>
            {
                var child = s.Element.AddComponent<Probe>();
                child.Tag = "fromStart";
            };
        };
        Frame();
        // Added mid-update: woken at once, no update or late update in the frame it was added.
        Assert.Equal(new[] { "host.Update", ".Awake", ".OnEnable", "host.LateUpdate" }, Calls);

        Calls.Clear();
        Frame();
        // late.Start adds a third probe, which wakes untagged, then gets its tag and joins the
        // same round of starts. By the time updates begin there are three started components, and
        // they run in the order they were added.
        Assert.Equal(
            new[] { "late.Start", ".Awake", ".OnEnable", "fromStart.Start", "host.Update", "late.Update", "fromStart.Update", "host.LateUpdate", "late.LateUpdate", "fromStart.LateUpdate" },
            Calls);
    }

    [Fact]
    public void Deactivating_the_element_inside_on_enable_leaves_later_components_disabled_and_consistent()
    {
        var e = new Element("e");
        var a = Add(e, "a");
        var b = Add(e, "b");
        // Both probes have woken by now, so the next activation calls OnEnable without Awake.
        e.SetActive(false);
        Calls.Clear();

        // Turns the element off while SetActive(true) is still working through its components.
        a.OnEnabled = p => p.Element.SetActive(false);
        e.SetActive(true);
        Assert.False(e.ActiveSelf);
        Assert.Equal(new[] { "a.OnEnable", "a.OnDisable" }, Calls); // b never saw an enable it would not see undone

        a.OnEnabled = null;
        Calls.Clear();
        e.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable" }, Calls);
        Frame();
        Assert.Contains("b.Update", Calls);
    }

    [Fact]
    public void Deactivating_a_parent_during_update_stops_updates_of_its_subtree_from_the_next_component_on()
    {
        var parent = new Element("parent");
        var child = new Element("child", parent);
        var first = Add(parent, "first");
        var second = Add(child, "second");
        Frame();
        Calls.Clear();

        first.OnUpdate = p => parent.SetActive(false);
        Frame();
        // Both probes are disabled in the middle of the update pass, parent before child, so
        // second gets no Update and neither gets a LateUpdate.
        Assert.Equal(new[] { "first.Update", "first.OnDisable", "second.OnDisable" }, Calls);
        Assert.False(second.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabling_a_component_calls_on_disable_and_stops_its_updates_but_keeps_it_started()
    {
        var e = new Element("e");
        var a = Add(e, "a");
        Frame();
        Calls.Clear();

        a.Enabled = false;
        Frame();
        a.Enabled = true;
        Frame();
        // The first frame adds nothing, because a is disabled. The second adds an Update and a
        // LateUpdate but no Start, which already ran before the list was cleared.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Calls);
    }

    [Fact]
    public void Templates_never_wake_and_their_copies_do()
    {
        var template = Element.CreateTemplate("t");
        var p = template.AddComponent<Probe>();
        p.Tag = "t";
        Frame();
        Assert.Empty(Calls);

        var copy = Element.Instantiate(template);
        Assert.False(copy.IsTemplate);
        // No frame has run since the copy was made, so it woke inside Instantiate. Its entries
        // read "t", so the tag was in place before Awake.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Calls);
        Assert.Same(SceneManager.Current.ActiveScene, copy.Scene);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var e = new Element("e");
        var a = Add(e, "a");
        var b = Add(e, "b");
        // a updates before b, so a recorded b.Update shows that the pass went on after the
        // exception.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        Frame();
        Assert.Contains("b.Update", Calls);
        Assert.Contains(Errors, l => l.Contains("Probe.Update") && l.Contains("boom"));
    }
}
