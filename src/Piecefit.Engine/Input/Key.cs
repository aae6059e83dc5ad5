namespace Engine;

/// <summary>Keys the game reacts to. Escape stands for the device's back key.</summary>
public enum Key
{
    /// <summary>The escape key, the device's back key.</summary>
    Escape,
    /// <summary>The enter key.</summary>
    Enter,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The backspace key.</summary>
    Backspace,
    /// <summary>The left arrow.</summary>
    Left,
    /// <summary>The right arrow.</summary>
    Right,
    /// <summary>The up arrow.</summary>
    Up,
    /// <summary>The down arrow.</summary>
    Down,
    /// <summary>The F1 key.</summary>
    F1,
    /// <summary>The F2 key.</summary>
    F2,
    /// <summary>The tab key: moves the keyboard focus.</summary>
    Tab,
    /// <summary>The letter C.</summary>
    C,
    /// <summary>The letter H.</summary>
    H,
    /// <summary>The letter R.</summary>
    R,
    /// <summary>The letter V.</summary>
    V,
    /// <summary>The letter Y.</summary>
    Y,
    /// <summary>The letter Z.</summary>
    Z,
}
