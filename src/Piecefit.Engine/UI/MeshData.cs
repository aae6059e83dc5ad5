using System.Numerics;

namespace Engine;

/// <summary>Triangles in an element's local space: positions, texture coordinates, colours and indices.</summary>
public sealed class MeshData
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Positions.Add(position);
        Uvs.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds an axis-aligned quad with the given texture rectangle.</summary>
    public void AddQuad(Rect r, Rect uv, Color color)
    {
        var i = AddVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.XMin, uv.YMin), color);
        AddVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.XMin, uv.YMax), color);
        AddVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.XMax, uv.YMax), color);
        AddVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}
