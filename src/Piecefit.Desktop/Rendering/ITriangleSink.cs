using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>Receives the frame's triangles in window space (origin upper-left, y down), grouped by texture.</summary>
internal interface ITriangleSink
{
    /// <summary>Sets the scissor rectangle in window pixels for what follows.</summary>
    void SetScissor(int x, int y, int width, int height);

    /// <summary>Starts a run of triangles sampling the texture (0 = the white default).</summary>
    void Begin(uint textureId);

    /// <summary>One vertex; every three make a triangle.</summary>
    void Vertex(float x, float y, float u, float v, Color32 color);

    /// <summary>Several vertices at once, as <see cref="Vertex"/> one after another would give them.</summary>
    void Vertices(ReadOnlySpan<WindowVertex> vertices)
    {
        foreach (var v in vertices) Vertex(v.X, v.Y, v.U, v.V, v.Color);
    }

    /// <summary>Ends the run started by <see cref="Begin"/>.</summary>
    void End();
}
