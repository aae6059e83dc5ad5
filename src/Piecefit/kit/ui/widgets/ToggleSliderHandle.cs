using Engine;

namespace Vorn;

/// <summary>The knob of a switch: it takes the drag events so that they do not reach a scroll view behind it.</summary>
public class ToggleSliderHandle : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Takes the drag start.</summary>
    public void OnBeginDrag(PointerEventData e) { }

    /// <summary>Takes the drag.</summary>
    public void OnDrag(PointerEventData e) { }

    /// <summary>Takes the drag end.</summary>
    public void OnEndDrag(PointerEventData e) { }
}
