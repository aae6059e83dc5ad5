namespace Engine;

/// <summary>Keys the game reacts to. Escape stands for the device's back key.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
}
