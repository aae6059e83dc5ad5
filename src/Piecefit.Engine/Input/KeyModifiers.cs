namespace Engine;

/// <summary>The modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier held.</summary>
    None = 0,
    /// <summary>A control key.</summary>
    Control = 1,
    /// <summary>A shift key.</summary>
    Shift = 2,
    /// <summary>An alt key.</summary>
    Alt = 4,
}
