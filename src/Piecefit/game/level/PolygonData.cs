using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>One piece of a level: its solution rectangle and its triangulation relative to that rectangle's corner.</summary>
public sealed class PolygonData
{
    /// <summary>x, y: the solution position of the lower-left bounding corner; width, height: the piece's extent.</summary>
    public Rect gridBounds;

    /// <summary>The triangulation, piece-local.</summary>
    public readonly List<TriangleData> triangles = new();

    /// <summary>Distinct triangle corners in first-seen order.</summary>
    public readonly List<Vector2> vertices = new();

    // Beside the list, so a piece of many triangles does not search the list once per corner.
    private readonly HashSet<Vector2> knownVertices = new();

    /// <summary>Appends a triangle and records its corners that are not yet known.</summary>
    public void AddTriangle(TriangleData triangle)
    {
        triangles.Add(triangle);
        AddVertex(triangle.p1);
        AddVertex(triangle.p2);
        AddVertex(triangle.p3);
    }

    private void AddVertex(Vector2 p)
    {
        if (knownVertices.Add(p)) vertices.Add(p);
    }
}
