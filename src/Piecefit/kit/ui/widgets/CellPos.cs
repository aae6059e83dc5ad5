using System.Globalization;

namespace Vorn;

/// <summary>An integer grid cell.</summary>
public sealed class CellPos : IEquatable<CellPos>
{
    /// <summary>Column.</summary>
    public int x;

    /// <summary>Row.</summary>
    public int y;

    /// <summary>The cell at (x, y).</summary>
    public CellPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>A new cell with the same coordinates.</summary>
    public CellPos Copy() => new(x, y);

    /// <inheritdoc />
    public bool Equals(CellPos? other) => other is not null && other.x == x && other.y == y;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is CellPos c && Equals(c);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>The cell as "[x,y]".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", x, y);
}
