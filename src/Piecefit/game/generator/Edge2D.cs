namespace Vorn.Piecefit;

/// <summary>A side of a piece while generating; undirected.</summary>
public sealed class Edge2D
{
    public Point2D point1;
    public Point2D point2;

    /// <summary>False for a cut of the Voronoi diagram, true for an edge along the board's border.</summary>
    public bool isBorderEdge;

    /// <summary>An edge between two shared points.</summary>
    public Edge2D(Point2D point1, Point2D point2, bool isBorderEdge)
    {
        this.point1 = point1;
        this.point2 = point2;
        this.isBorderEdge = isBorderEdge;
    }

    /// <summary>True when p equals either end.</summary>
    public bool HasPoint(Point2D p) => point1.Equals(p) || point2.Equals(p);

    /// <summary>Same ends in either order.</summary>
    public override bool Equals(object? obj) =>
        obj is Edge2D e && ((point1.Equals(e.point1) && point2.Equals(e.point2)) || (point1.Equals(e.point2) && point2.Equals(e.point1)));

    // Approximate point equality leaves no hash but a constant.
    public override int GetHashCode() => 0;

    public override string ToString() => $"{point1}-{point2}";
}
