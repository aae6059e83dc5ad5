using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// A corner while generating. Points are shared objects: every edge and piece that meets here refers to
/// this one object, so moving it moves them all. Equality is approximate.
/// </summary>
public sealed class Point2D
{
    public float x;
    public float y;

    /// <summary>A point at (x, y).</summary>
    public Point2D(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>True when the other object is a point whose x and y are each approximately equal.</summary>
    public override bool Equals(object? obj) =>
        obj is Point2D other && Mathf.Approximately(x, other.x) && Mathf.Approximately(y, other.y);

    // Approximate equality cannot be hashed consistently other than by a constant; points live in lists.
    public override int GetHashCode() => 0;

    /// <summary>"[x,y]".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", x, y);
}
