using System.Numerics;

namespace Engine;

/// <summary>Triangles in an element's local space: positions, texture coordinates, colours and indices.</summary>
public sealed class MeshData
{
    /// <summary>Vertex positions in the element's local space.</summary>
    public readonly List<Vector2> Positions = new();
    /// <summary>Texture coordinates, one per vertex.</summary>
    public readonly List<Vector2> Uvs = new();
    /// <summary>Vertex colours, one per vertex.</summary>
    public readonly List<Color> Colors = new();
    /// <summary>Triangle corners as vertex indices, three per triangle.</summary>
    public readonly List<int> Indices = new();

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Count;

    /// <summary>Removes every vertex and triangle.</summary>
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

    /// <summary>Adds a triangle of three existing vertices.</summary>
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
