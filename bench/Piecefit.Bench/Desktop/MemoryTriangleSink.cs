using Engine;
using Piecefit.Desktop.Rendering;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// Keeps a frame's vertices in one reused array and calls nothing native: what the renderer spends on a
/// frame before anything reaches GL.
/// </summary>
internal sealed class MemoryTriangleSink : ITriangleSink
{
    private WindowVertex[] _vertices = new WindowVertex[1 << 14];

    /// <summary>Vertices written since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a new frame.</summary>
    public void Clear() => Count = 0;

    public void SetScissor(int x, int y, int width, int height) { }

    public void Begin(uint textureId) { }

    public void Vertex(float x, float y, float u, float v, Color32 color)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, Count * 2);
        _vertices[Count++] = new WindowVertex(x, y, u, v, color);
    }

    public void Vertices(ReadOnlySpan<WindowVertex> vertices)
    {
        if (Count + vertices.Length > _vertices.Length) Array.Resize(ref _vertices, Math.Max(Count + vertices.Length, _vertices.Length * 2));
        vertices.CopyTo(_vertices.AsSpan(Count));
        Count += vertices.Length;
    }

    public void End() { }
}
