namespace Engine;

/// <summary>What a curve does before its first and after its last key.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeats the curve from its start.</summary>
    Loop,

    /// <summary>Runs the curve forwards, then backwards, and so on.</summary>
    PingPong,
}
