using System.Numerics;

namespace Engine;

/// <summary>What a pointer handler learns about the pointer: where it is, where it went down, what it hit.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>Which pointer: 0 for the mouse, touch ids from 1 on.</summary>
    public int PointerId { get; }

    /// <summary>Current position in screen pixels (origin lower-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement of a scroll event, in notches; positive y turns the wheel away from the player (scroll up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element hit under the pointer now.</summary>
    public Element? CurrentTarget { get; internal set; }

    /// <summary>The element that received the pointer-down.</summary>
    public Element? PointerPress { get; internal set; }

    /// <summary>The element receiving drag events.</summary>
    public Element? PointerDrag { get; internal set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the pointer away from what was pressed.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
