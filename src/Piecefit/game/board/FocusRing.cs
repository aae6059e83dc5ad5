using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>The ring that marks the piece the keyboard has in focus: four bars just outside the piece's box.</summary>
public static class FocusRing
{
    /// <summary>Colour of the ring: bright on the dark board and on every piece gradient.</summary>
    public static readonly Color RingColor = Color.Hex("#FFE14D");

    /// <summary>Thickness of the ring's bars, UI units of the piece.</summary>
    public const float Thickness = 8f;

    /// <summary>Makes the ring, inactive, under <paramref name="parent"/>; it is stretched over the piece it marks.</summary>
    public static Element Create(Element parent)
    {
        var ring = new Element("focus_ring", parent);
        ring.Stretch();
        Bar(ring, "top", new Vector2(0, 1), new Vector2(1, 1));
        Bar(ring, "bottom", new Vector2(0, 0), new Vector2(1, 0));
        Bar(ring, "left", new Vector2(0, 0), new Vector2(0, 1));
        Bar(ring, "right", new Vector2(1, 0), new Vector2(1, 1));
        ring.SetActive(false);
        return ring;
    }

    private static void Bar(Element ring, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var bar = new Element(name, ring);
        bar.SetAnchors(anchorMin, anchorMax);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        var horizontal = anchorMin.Y == anchorMax.Y;
        bar.SizeDelta = horizontal ? new Vector2(Thickness * 2f, Thickness) : new Vector2(Thickness, Thickness * 2f);
        bar.AnchoredPosition = horizontal
            ? new Vector2(0f, anchorMin.Y == 1f ? Thickness / 2f : -Thickness / 2f)
            : new Vector2(anchorMin.X == 1f ? Thickness / 2f : -Thickness / 2f, 0f);
        var image = bar.AddComponent<Image>();
        image.Color = RingColor;
        image.RaycastTarget = false;
    }
}
