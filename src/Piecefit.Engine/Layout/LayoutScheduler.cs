using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The layout step. Collects layouts marked dirty, and notices on its own when a tracked layout
/// component's element changed size or its children changed (added, removed, activated, reordered,
/// resized) since its last rebuild; then rebuilds each dirty layout from its layout root, outermost first.
/// </summary>
internal sealed class LayoutScheduler
{
    private readonly HashSet<ILayoutController> _dirtyControllers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Element> _dirtyRoots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, int> _tracked = new(ReferenceEqualityComparer.Instance);
    private long _checkedVersion = -1;

    /// <summary>Schedules a controller; axis-aware engine controllers rebuild their whole layout.</summary>
    public void MarkDirty(ILayoutController controller)
    {
        if (controller is IAxisLayoutController and Component c) MarkForRebuild(c.Element);
        else _dirtyControllers.Add(controller);
    }

    /// <summary>Schedules the layout the element takes part in.</summary>
    public void MarkForRebuild(Element element) => _dirtyRoots.Add(LayoutRebuilder.LayoutRootOf(element));

    /// <summary>Watches a layout component for changes of its element and children.</summary>
    public void Track(Component c) => _tracked[c] = Signature(c.Element);

    public void Untrack(Component c) => _tracked.Remove(c);

    /// <summary>The layout step: notices changes, then rebuilds what is dirty.</summary>
    public void Run(World world)
    {
        if (world.TransformVersion != _checkedVersion)
            foreach (var (c, signature) in _tracked)
                if (Signature(c.Element) != signature) MarkForRebuild(c.Element);

        var guard = 0;
        while ((_dirtyRoots.Count > 0 || _dirtyControllers.Count > 0) && guard++ < 8)
        {
            var roots = _dirtyRoots.Where(r => !r.IsDestroyed).OrderBy(Depth).ToArray();
            _dirtyRoots.Clear();
            foreach (var root in roots) LayoutRebuilder.ForceRebuildLayoutImmediate(root);

            var plain = _dirtyControllers.ToArray();
            _dirtyControllers.Clear();
            // Parents first: a child's layout may depend on the size its parent's layout gave it.
            foreach (var c in plain.OrderBy(Depth))
                if (c is Component { IsActiveAndEnabled: true } comp)
                    world.Hooks.Call(comp, _ => c.RebuildLayout(), "RebuildLayout");
        }

        foreach (var c in _tracked.Keys.ToArray()) _tracked[c] = Signature(c.Element);
        _checkedVersion = world.TransformVersion;
    }

    /// <summary>A hash of what a layout depends on besides explicit property changes.</summary>
    private static int Signature(Element e)
    {
        var h = new HashCode();
        h.Add(e.Rect.Size);
        h.Add(e.ChildCount);
        foreach (var child in e.Children)
        {
            h.Add(RuntimeHelpers.GetHashCode(child));
            h.Add(child.ActiveSelf);
            h.Add(child.SizeDelta);
            h.Add(child.Pivot);
            h.Add(child.LocalScale);
        }
        return h.ToHashCode();
    }

    private static int Depth(ILayoutController c) => c is Component comp ? Depth(comp.Element) : 0;

    private static int Depth(Element e)
    {
        var d = 0;
        for (var p = e.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
