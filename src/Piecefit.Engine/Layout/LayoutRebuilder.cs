namespace Piecefit.Engine;

/// <summary>Asks for layout to be rebuilt, in the layout step or at once.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds the controller in this frame's layout step.</summary>
    public static void MarkDirty(ILayoutController controller) => World.Current.Layout.MarkDirty(controller);

    /// <summary>Rebuilds every layout controller on the element and below it now, outermost first.</summary>
    public static void ForceRebuildLayoutImmediate(Element element)
    {
        foreach (var e in element.SelfAndDescendants())
        {
            if (!e.ActiveInHierarchy) continue;
            foreach (var c in e.Components)
                if (c is ILayoutController lc && c.IsActiveAndEnabled) lc.RebuildLayout();
        }
    }
}
