namespace Piecefit.Engine;

/// <summary>Collects layout controllers marked dirty and rebuilds them in the layout step, outermost first.</summary>
internal sealed class LayoutScheduler
{
    private readonly HashSet<ILayoutController> _dirty = new(ReferenceEqualityComparer.Instance);

    public void MarkDirty(ILayoutController controller) => _dirty.Add(controller);

    public void Run(HookInvoker hooks)
    {
        var guard = 0;
        while (_dirty.Count > 0 && guard++ < 8)
        {
            var batch = _dirty.ToArray();
            _dirty.Clear();
            // Parents first: a child's layout may depend on the size its parent's layout gave it.
            foreach (var c in batch.OrderBy(Depth))
                if (c is Component { IsActiveAndEnabled: true } comp)
                    hooks.Call(comp, _ => c.RebuildLayout(), "RebuildLayout");
        }
    }

    private static int Depth(ILayoutController c)
    {
        if (c is not Component comp) return 0;
        var d = 0;
        for (var e = comp.Element.Parent; e is not null; e = e.Parent) d++;
        return d;
    }
}
