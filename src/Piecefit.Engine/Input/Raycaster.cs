using System.Numerics;

namespace Engine;

/// <summary>Finds the graphics under a screen point, top-most first.</summary>
public static class Raycaster
{
    /// <summary>Every raycast target under the point, in the order a pointer meets them (top-most first).</summary>
    public static List<DrawItem> RaycastAll(Vector2 screenPoint)
    {
        var items = DrawList.Build();
        var hits = new List<DrawItem>();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (IsHit(item, screenPoint)) hits.Add(item);
        }
        return hits;
    }

    /// <summary>The top-most raycast target under the point, or null.</summary>
    public static DrawItem? Raycast(Vector2 screenPoint)
    {
        var items = DrawList.Build();
        for (var i = items.Count - 1; i >= 0; i--)
            if (IsHit(items[i], screenPoint)) return items[i];
        return null;
    }

    private static bool IsHit(DrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !item.BlocksRaycasts || !g.IsActiveAndEnabled) return false;
        if (item.Clip is { } clip && !clip.Contains(p)) return false;
        return g.HitTest(p);
    }
}
