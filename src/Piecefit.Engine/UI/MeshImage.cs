using System.Numerics;

namespace Engine;

/// <summary>
/// A graphic drawn from triangles given in code: positions in local space, texture coordinates and a
/// texture. Derived graphics override <see cref="Graphic.PopulateMesh"/> to build theirs from data.
/// </summary>
public class MeshImage : Graphic
{
    private Texture? _texture;
    private Vector2[] _positions = Array.Empty<Vector2>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>The texture the triangles sample; null draws the solid colour.</summary>
    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override Texture MainTexture => _texture is { IsReleased: false } t ? t : Texture.White;

    /// <summary>Replaces the triangles; <paramref name="indices"/> holds three entries per triangle.</summary>
    public void SetTriangles(Vector2[] positions, Vector2[] uvs, int[] indices)
    {
        if (uvs.Length != positions.Length) throw new ArgumentException("One texture coordinate per position is needed.", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        _positions = positions;
        _uvs = uvs;
        _indices = indices;
        SetVerticesDirty();
    }

    /// <inheritdoc />
    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        for (var i = 0; i < _positions.Length; i++) mesh.AddVertex(_positions[i], _uvs[i], Color);
        mesh.Indices.AddRange(_indices);
    }
}
