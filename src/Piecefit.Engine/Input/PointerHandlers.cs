namespace Engine;

/// <summary>Receives the pointer going down on its element.</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer went down on this element; runs in the frame's input step.</summary>
    void OnPointerDown(PointerEventData e);
}

/// <summary>Receives the pointer going up after it went down on its element.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that went down here went up, wherever it is now; runs in the frame's input step.</summary>
    void OnPointerUp(PointerEventData e);
}

/// <summary>Receives a press and release on the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>The pointer went down and up on this element without dragging; runs in the frame's input step, after the up.</summary>
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when a press lands that may become a drag of its element (to stop inertia, say).</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A pointer went down on this element, which may begin a drag; runs in the frame's input step, after the down.</summary>
    void OnInitializePotentialDrag(PointerEventData e);
}

/// <summary>Receives the start of a drag once the pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer moved past the drag threshold; runs in the frame's input step, before the first drag.</summary>
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Receives every move of a drag.</summary>
public interface IDragHandler
{
    /// <summary>The dragging pointer moved; runs in the frame's input step.</summary>
    void OnDrag(PointerEventData e);
}

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>The dragging pointer went up; runs in the frame's input step, after the up.</summary>
    void OnEndDrag(PointerEventData e);
}
