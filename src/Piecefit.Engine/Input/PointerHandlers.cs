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

/// <summary>Told when a hovering pointer (the mouse) comes over its element.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The mouse came over this element (or a child without its own enter handler); runs in the frame's input step.</summary>
    void OnPointerEnter(PointerEventData e);
}

/// <summary>Told when a hovering pointer (the mouse) leaves its element.</summary>
public interface IPointerExitHandler
{
    /// <summary>The mouse left this element, or what it is over now has its own enter handler; runs in the frame's input step.</summary>
    void OnPointerExit(PointerEventData e);
}

/// <summary>Receives a click of the secondary (right) mouse button on its element.</summary>
public interface ISecondaryClickHandler
{
    /// <summary>The right mouse button was pressed over this element; runs in the frame's input step.</summary>
    void OnSecondaryClick(PointerEventData e);
}

/// <summary>Receives the mouse wheel turned over its element; <see cref="PointerEventData.ScrollDelta"/> says how far.</summary>
public interface IScrollHandler
{
    /// <summary>The mouse wheel turned over this element; runs in the frame's input step.</summary>
    void OnScroll(PointerEventData e);
}
