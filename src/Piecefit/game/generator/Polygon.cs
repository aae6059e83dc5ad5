namespace Vorn.Piecefit;

/// <summary>One piece while generating: its corners and its sides.</summary>
public sealed class Polygon
{
    public readonly List<Point2D> points = new();
    public readonly List<Edge2D> edges = new();

    /// <summary>Appends p unless an equal point is already there.</summary>
    public void AddPoint(Point2D p)
    {
        if (!points.Contains(p)) points.Add(p);
    }

    /// <summary>Adds both ends, then the edge (edges are not checked for repeats).</summary>
    public void AddEdge(Edge2D e)
    {
        AddPoint(e.point1);
        AddPoint(e.point2);
        edges.Add(e);
    }

    /// <summary>The first and second edge, in edge order, that end at p.</summary>
    public void GetEdges(Point2D p, out Edge2D? edge1, out Edge2D? edge2)
    {
        edge1 = null;
        edge2 = null;
        foreach (var e in edges)
        {
            if (!e.HasPoint(p)) continue;
            if (edge1 == null)
            {
                edge1 = e;
            }
            else
            {
                edge2 = e;
                return;
            }
        }
    }
}
