using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// The ring that marks the piece the keyboard has in focus: four bars just outside the piece's box. It
/// lives inside the piece's image, so it follows the piece; its bars keep one thickness on screen
/// whatever the piece's scale (a tray piece is drawn small).
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Colour of the ring: bright on the dark board, the tray and every piece gradient.</summary>
    public static readonly Color RingColor = Color.Hex("#FFE14D");

    /// <summary>Thickness of the ring's bars, canvas units.</summary>
    public const float Thickness = 10f;

    /// <summary>Gap between the piece's box and the ring, canvas units.</summary>
    public const float Gap = 6f;

    private readonly Element[] bars = new Element[4];
    private float appliedScale = -1f;

    /// <summary>Makes the ring, inactive, under <paramref name="parent"/>; it is stretched over the piece it marks.</summary>
    public static Element Create(Element parent)
    {
        var e = new Element("focus_ring", parent);
        e.Stretch();
        var ring = e.AddComponent<FocusRing>();
        ring.bars[0] = Bar(e, "top", new Vector2(0, 1), new Vector2(1, 1));
        ring.bars[1] = Bar(e, "bottom", new Vector2(0, 0), new Vector2(1, 0));
        ring.bars[2] = Bar(e, "left", new Vector2(0, 0), new Vector2(0, 1));
        ring.bars[3] = Bar(e, "right", new Vector2(1, 0), new Vector2(1, 1));
        e.SetActive(false);
        return e;
    }

    protected override void LateUpdate()
    {
        var scale = Element.Parent?.LocalScale.X ?? 1f;
        if (scale <= 0f || MathF.Abs(scale - appliedScale) < 1e-4f) return;
        appliedScale = scale;
        var t = Thickness / scale;
        var offset = Gap / scale + t / 2f;
        foreach (var bar in bars)
        {
            var horizontal = bar.AnchorMin.Y == bar.AnchorMax.Y;
            var far = horizontal ? bar.AnchorMin.Y == 1f : bar.AnchorMin.X == 1f;
            var reach = 2f * (Gap / scale + t);
            bar.SizeDelta = horizontal ? new Vector2(reach, t) : new Vector2(t, reach);
            bar.AnchoredPosition = horizontal ? new Vector2(0f, far ? offset : -offset) : new Vector2(far ? offset : -offset, 0f);
        }
    }

    private static Element Bar(Element ring, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var bar = new Element(name, ring);
        bar.SetAnchors(anchorMin, anchorMax);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        var image = bar.AddComponent<Image>();
        image.Color = RingColor;
        image.RaycastTarget = false;
        return bar;
    }
}
