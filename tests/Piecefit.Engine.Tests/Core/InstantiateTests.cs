/*
 * Checks what a copied element tree shares with its original and what it owns. References to
 * elements and components inside the tree are redirected to their counterparts in the copy, while
 * those pointing outside are kept. Arrays, lists, events and meshes become separate objects, so
 * that changing one side leaves the other alone. The last test covers how the parent given to
 * Instantiate decides whether the copy is active and whether it belongs to a scene.
 */
namespace Engine.Tests.Core;

public sealed class InstantiateTests : EngineTest
{
    private sealed class Holder : Component
    {
        public Element? Inside;
        public Holder? Sibling;
        public Image? Outside;
        public Element[] Array = System.Array.Empty<Element>();
        public List<Component> Components = new();
        public List<int> Numbers = new();
        public EngineEvent<int> Changed = new();
        public string? CopiedFrom;

        /// <summary>
        /// Called on the copy with the original component as argument, so the name stored is that
        /// of the source element.
        /// </summary>
        protected internal override void OnCopied(Component original) => CopiedFrom = original.Element.Name;
    }

    [Fact]
    public void References_into_the_tree_point_into_the_copy_and_references_outside_stay()
    {
        var outside = new Element("outside").AddComponent<Image>();
        var root = new Element("root");
        var child = new Element("child", root);
        var h = root.AddComponent<Holder>();
        var other = child.AddComponent<Holder>();
        h.Inside = child;
        h.Sibling = other;
        h.Outside = outside;
        // Mixes both kinds of reference in one array: the first two entries must be redirected and
        // the third kept.
        h.Array = new[] { child, root, outside.Element };
        h.Components = new List<Component> { other, outside };

        var copy = Element.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Find("child")!;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, ch.Inside);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { copyChild, copy, outside.Element }, ch.Array);
        // With a shared array, redirecting the entries would also have overwritten those of the
        // original, which is checked further down.
        Assert.NotSame(h.Array, ch.Array);
        Assert.Equal(new Component[] { copyChild.GetComponent<Holder>()!, outside }, ch.Components);
        // The original is untouched.
        Assert.Same(child, h.Inside);
        Assert.Equal(new[] { child, root, outside.Element }, h.Array);
        Assert.Equal("root", ch.CopiedFrom);
    }

    [Fact]
    public void Lists_and_events_of_the_copy_are_its_own()
    {
        var root = new Element("root");
        var h = root.AddComponent<Holder>();
        h.Numbers.Add(1);
        var heard = new List<string>();
        h.Changed.AddListener(v => heard.Add("listener " + v));

        // Given a component, Instantiate copies its element and returns the matching component of
        // the copy.
        var ch = Element.Instantiate(h);
        ch.Numbers.Add(2);
        ch.Changed.AddListener(v => heard.Add("copy only " + v));

        Assert.Equal(new[] { 1 }, h.Numbers);
        // The copy starts with the values the list held at that moment, here 1, and goes its own
        // way from there.
        Assert.Equal(new[] { 1, 2 }, ch.Numbers);
        h.Changed.Invoke(7);
        Assert.Equal(new[] { "listener 7" }, heard); // the copy's new listener is not on the original
        heard.Clear();
        ch.Changed.Invoke(8);
        // A listener added before copying is carried over and still writes to the same "heard"
        // list; the one added later runs after it.
        Assert.Equal(new[] { "listener 8", "copy only 8" }, heard);
    }

    [Fact]
    public void A_copy_keeps_rectangles_active_flags_and_graphics_apart()
    {
        var root = new Element("root") { AnchoredPosition = new(5, 6), SizeDelta = new(30, 40), LocalRotation = 15 };
        var hidden = new Element("hidden", root);
        hidden.SetActive(false);
        var img = root.AddComponent<Image>();
        img.Color = Color.Red;

        var parent = new Element("parent");
        var copy = Element.Instantiate(root, parent);
        Assert.Same(parent, copy.Parent);
        // The local values are carried over unchanged, so the copy is placed relative to its new
        // parent.
        Assert.Equal(root.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(root.SizeDelta, copy.SizeDelta);
        Assert.Equal(15, copy.LocalRotation);
        // The flag is kept per element: the child stays switched off although the copied root is
        // active.
        Assert.False(copy.Find("hidden")!.ActiveSelf);

        var copyImg = copy.GetComponent<Image>()!;
        Assert.Equal(Color.Red, copyImg.Color);
        copyImg.Color = Color.Blue;
        Assert.NotSame(img.GetMesh(), copyImg.GetMesh());
        // The original's mesh must still hold red vertices after the copy was recoloured; a shared
        // mesh would show blue here.
        Assert.Equal(Color.Red, img.GetMesh().Colors[0]);
    }

    [Fact]
    public void Copying_into_an_inactive_parent_or_a_template_does_not_wake_the_copy()
    {
        var root = new Element("root");
        var h = root.AddComponent<Holder>();
        var sleeping = new Element("sleeping");
        sleeping.SetActive(false);
        var inInactive = Element.Instantiate(h, sleeping);
        // The copied element is not switched off itself; its inactive parent is what keeps the
        // component from being active.
        Assert.False(inInactive.IsActiveAndEnabled);

        var template = Element.CreateTemplate("template");
        var inTemplate = Element.Instantiate(root, template);
        // The source is an ordinary scene element, so both the template state and the missing
        // scene come from the parent it was copied into.
        Assert.True(inTemplate.IsTemplate);
        Assert.Null(inTemplate.Scene);
    }
}
