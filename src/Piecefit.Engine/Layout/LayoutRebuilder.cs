namespace Engine;

/// <summary>
/// Asks for layout to be rebuilt, in the layout step or at once. A rebuild of an element's subtree runs
/// four passes: widths are computed bottom-up (children before parents), then set top-down (an element's
/// own size controller before its group places the children); then the same for heights. Controllers
/// that only implement <see cref="ILayoutController.RebuildLayout"/> run in the last pass, top-down.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds the controller (and the layout it belongs to) in this frame's layout step.</summary>
    public static void MarkDirty(ILayoutController controller) => World.Current.Layout.MarkDirty(controller);

    /// <summary>Rebuilds the layout that <paramref name="element"/> takes part in, in this frame's layout step.</summary>
    public static void MarkLayoutForRebuild(Element element) => World.Current.Layout.MarkForRebuild(element);

    /// <summary>Rebuilds the layout of the element and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(Element element)
    {
        if (element.IsDestroyed || !element.ActiveInHierarchy) return;
        Calculate(element, static le => le.CalculateLayoutInputHorizontal());
        Control(element, static c => c.SetLayoutHorizontal(), null);
        Calculate(element, static le => le.CalculateLayoutInputVertical());
        Control(element, static c => c.SetLayoutVertical(), static c => c.RebuildLayout());
    }

    /// <summary>
    /// The outermost element whose layout includes <paramref name="element"/>: climbs while the parent
    /// carries an active layout group, since a change in a child may change the parent's sizes.
    /// </summary>
    public static Element LayoutRootOf(Element element)
    {
        var root = element;
        while (root.Parent is { } parent && HasActive<ILayoutGroup>(parent)) root = parent;
        return root;
    }

    private static void Calculate(Element e, Action<ILayoutElement> pass)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        foreach (var child in e.Children.ToArray()) Calculate(child, pass);
        foreach (var c in e.Components.ToArray())
            if (c is ILayoutElement le && c.IsActiveAndEnabled) Run(c, () => pass(le));
    }

    private static void Control(Element e, Action<IAxisLayoutController> axisPass, Action<ILayoutController>? plainPass)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var components = e.Components.ToArray();
        foreach (var c in components)
            if (c is ILayoutSelfController self && c.IsActiveAndEnabled) Run(c, () => axisPass(self));
        foreach (var c in components)
        {
            if (c is ILayoutSelfController || c is not ILayoutController lc || !c.IsActiveAndEnabled) continue;
            if (lc is IAxisLayoutController axis) Run(c, () => axisPass(axis));
            else if (plainPass is not null) Run(c, () => plainPass(lc));
        }
        foreach (var child in e.Children.ToArray()) Control(child, axisPass, plainPass);
    }

    private static void Run(Component c, Action action)
    {
        if (World.HasCurrent) World.Current.Hooks.Call(c, _ => action(), "layout");
        else action();
    }

    /// <summary>True when the element has an enabled component of type T.</summary>
    internal static bool HasActive<T>(Element e) where T : class
    {
        foreach (var c in e.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }
}
