namespace Engine;

/// <summary>The corner of a grid the first child goes in.</summary>
public enum GridCorner
{
    /// <summary>The first cell at the upper left.</summary>
    UpperLeft,
    /// <summary>The first cell at the upper right.</summary>
    UpperRight,
    /// <summary>The first cell at the lower left.</summary>
    LowerLeft,
    /// <summary>The first cell at the lower right.</summary>
    LowerRight,
}
