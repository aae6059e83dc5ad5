using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>One triangle of a piece, in piece-local grid units.</summary>
public sealed class TriangleData
{
    public readonly Vector2 p1;
    public readonly Vector2 p2;
    public readonly Vector2 p3;

    /// <summary>Builds the triangle and its bounding rectangle.</summary>
    public TriangleData(Vector2 p1, Vector2 p2, Vector2 p3)
    {
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        var minX = MathF.Min(p1.X, MathF.Min(p2.X, p3.X));
        var minY = MathF.Min(p1.Y, MathF.Min(p2.Y, p3.Y));
        var maxX = MathF.Max(p1.X, MathF.Max(p2.X, p3.X));
        var maxY = MathF.Max(p1.Y, MathF.Max(p2.Y, p3.Y));
        Bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The smallest rectangle holding the three points.</summary>
    public Rect Bounds { get; }
}
