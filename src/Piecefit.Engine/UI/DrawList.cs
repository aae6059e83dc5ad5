namespace Engine;

/// <summary>
/// Flattens the loaded scenes into draw order: canvases by sort order, then each tree depth first in
/// sibling order, skipping inactive elements and disabled graphics. The renderer draws the list front to
/// back; pointer raycasts walk it backwards, so what is drawn on top is hit first.
/// </summary>
public static class DrawList
{
    /// <summary>Builds the list for the current state of the scenes.</summary>
    public static List<DrawItem> Build() => Build(new List<DrawItem>(256));

    /// <summary>Refills <paramref name="items"/> for the current state of the scenes, reusing its storage.</summary>
    public static List<DrawItem> Build(List<DrawItem> items)
    {
        items.Clear();
        foreach (var root in Canvas.RootsInDrawOrder())
            Visit(root, items, 1f, null, true, true);
        return items;
    }

    private static void Visit(Element e, List<DrawItem> items, float alpha, Rect? clip, bool blocks, bool interactable)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;

        Graphic? graphic = null;
        Shadow? shadow = null;
        var hasMask = false;
        // Index loops: this walk runs every frame over every element, and list enumerators through
        // the read-only interfaces would allocate.
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = g.Alpha;
                        blocks = g.BlocksRaycasts;
                        interactable = g.Interactable;
                    }
                    else
                    {
                        alpha *= g.Alpha;
                        blocks &= g.BlocksRaycasts;
                        interactable &= g.Interactable;
                    }
                    break;
                case Graphic gr when graphic is null:
                    graphic = gr;
                    break;
                case Shadow s:
                    shadow = s;
                    break;
                case RectMask:
                    hasMask = true;
                    break;
            }
        }

        // Fully transparent graphics stay in the list: they draw nothing but still catch pointers.
        if (graphic is not null)
            items.Add(new DrawItem(graphic, alpha, clip, blocks, interactable, shadow));

        if (hasMask)
        {
            var bounds = e.WorldBounds;
            clip = clip is { } c0 ? c0.Intersect(bounds) : bounds;
        }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], items, alpha, clip, blocks, interactable);
    }
}
