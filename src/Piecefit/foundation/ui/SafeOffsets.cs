namespace QzKit;

/// <summary>Insets of the safe area in canvas units, as element offsets (right and top are negative or 0).</summary>
public readonly record struct SafeOffsets(float left, float right, float top, float bottom);
