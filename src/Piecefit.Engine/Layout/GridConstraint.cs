namespace Engine;

/// <summary>What fixes the shape of a <see cref="GridLayoutGroup"/>.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,

    /// <summary>A fixed number of columns; rows grow with the children.</summary>
    FixedColumnCount,

    /// <summary>A fixed number of rows; columns grow with the children.</summary>
    FixedRowCount,
}
