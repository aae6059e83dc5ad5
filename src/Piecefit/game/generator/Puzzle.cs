using Engine;

namespace Vorn.Piecefit;

/// <summary>A generated board cut into pieces, with the working data of its making.</summary>
public sealed class Puzzle
{
    public int gridSize;
    public readonly List<Point2D> points = new();
    public readonly List<Edge2D> edges = new();
    public readonly List<Polygon> polygons = new();
    public readonly List<Point2D> gridPoints = new();
    public readonly List<FortuneSite> fortuneSites = new();
    public readonly List<VEdge> vEdges = new();

    private float[] _gridDistances = Array.Empty<float>();

    /// <summary>Scratch room for one distance per grid point while snapping, reused from point to point.</summary>
    internal Span<float> GridDistances(int count)
    {
        if (_gridDistances.Length < count) _gridDistances = new float[count];
        return _gridDistances.AsSpan(0, count);
    }

    /// <summary>Appends p unless an equal point is already there.</summary>
    public void AddPoint(Point2D p)
    {
        if (!points.Contains(p)) points.Add(p);
    }

    /// <summary>Adds both ends, then the edge.</summary>
    public void AddEdge(Edge2D e)
    {
        AddPoint(e.point1);
        AddPoint(e.point2);
        edges.Add(e);
    }

    /// <summary>The first known point approximately at (x, y), or null.</summary>
    public Point2D? GetPoint(float x, float y)
    {
        foreach (var p in points)
        {
            if (Mathf.Approximately(p.x, x) && Mathf.Approximately(p.y, y)) return p;
        }
        return null;
    }

    /// <summary>Empties every list.</summary>
    public void Clear()
    {
        points.Clear();
        edges.Clear();
        polygons.Clear();
        gridPoints.Clear();
        fortuneSites.Clear();
        vEdges.Clear();
    }
}
