using System.Numerics;
using Piecefit.Engine;

namespace Piecefit.Desktop.Demo;

/// <summary>
/// Vertical drag scrolling of the demo's masked list: the content follows the pointer and stays
/// within its bounds.
/// </summary>
internal sealed class DemoDragScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The element moved; a child of this element, anchored to its top.</summary>
    public Element? Content { get; set; }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var local = Element.ScreenToLocal(e.Position) - Element.ScreenToLocal(e.Position - e.Delta);
        var max = MathF.Max(0f, Content.Rect.Height - Element.Rect.Height);
        var y = Math.Clamp(Content.AnchoredPosition.Y + local.Y, 0f, max);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }

    public void OnEndDrag(PointerEventData e) { }
}
