using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Masked vertical scroll views whose content grows downward from the top.</summary>
public static class ListViews
{
    /// <summary>A viewport filling the parent within the margins, and its content container anchored at the top.</summary>
    public static (ScrollRect Scroll, Element Content) Vertical(Element parent, string name, float left, float bottom, float right, float top)
    {
        var viewport = Ui.Fill(parent, name, left, bottom, right, top);
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        viewport.AddComponent<RectMask>();
        var content = NewContent(viewport, name + "_content");
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovementType.Elastic;
        return (scroll, content);
    }

    /// <summary>A top-anchored content container that is as tall as its children.</summary>
    public static Element NewContent(Element viewport, string name)
    {
        var content = new Element(name, viewport);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        return content;
    }
}
