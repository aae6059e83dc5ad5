namespace QzKit;

/// <summary>Insets of the safe area in canvas units, as element offsets (right and top are negative or 0).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
public readonly record struct SafeOffsets(float left, float right, float top, float bottom);
#pragma warning restore IDE1006
