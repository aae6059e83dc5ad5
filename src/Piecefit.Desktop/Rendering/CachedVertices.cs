using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// One graphic's triangles as last drawn one way (its own mesh, its shadow, one blur tap of it): the
/// window-space vertices and everything they were made from. While all of that stays the same the
/// renderer hands the kept vertices on instead of transforming the mesh again.
/// </summary>
internal sealed class CachedVertices
{
    private int _stamp = -1;
    private Matrix3x2 _transform;
    private Color _tint;
    private float _alpha;
    private Vector2 _offset;
    private bool _colourOnly;
    private uint _texture;
    private Letterbox _box;
    private Vector2 _shape;

    /// <summary>The vertices, <see cref="Count"/> of them.</summary>
    public WindowVertex[] Vertices { get; private set; } = Array.Empty<WindowVertex>();

    /// <summary>How many vertices are kept.</summary>
    public int Count { get; private set; }

    /// <summary>The texture the vertices sample.</summary>
    public uint Texture => _texture;

    /// <summary>True when the kept vertices were made from exactly these inputs.</summary>
    public bool Matches(int stamp, in Matrix3x2 transform, Color tint, float alpha, Vector2 offset, bool colourOnly, uint texture, in Letterbox box, Vector2 shape) =>
        stamp == _stamp && transform == _transform && tint == _tint && alpha.Equals(_alpha) && offset == _offset
        && colourOnly == _colourOnly && texture == _texture && box == _box && shape == _shape;

    /// <summary>Forgets the vertices and records the inputs the next ones are made from.</summary>
    public void Reset(int stamp, in Matrix3x2 transform, Color tint, float alpha, Vector2 offset, bool colourOnly, uint texture, in Letterbox box, Vector2 shape, int capacity)
    {
        (_stamp, _transform, _tint, _alpha, _offset, _colourOnly, _texture, _box, _shape) = (stamp, transform, tint, alpha, offset, colourOnly, texture, box, shape);
        if (Vertices.Length < capacity) Vertices = new WindowVertex[capacity];
        Count = 0;
    }

    /// <summary>Appends one vertex.</summary>
    public void Add(float x, float y, float u, float v, Color32 c) => Vertices[Count++] = new WindowVertex(x, y, u, v, c);

    /// <summary>Makes the entry match nothing, as when what it was made from could not be drawn.</summary>
    public void Invalidate() => _stamp = -1;
}
