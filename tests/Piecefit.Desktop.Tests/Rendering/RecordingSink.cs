/*
 * Stamps each vertex with the scissor and texture set last, so tests can check the state a
 * triangle was drawn under without following the order of calls.
 */
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>Keeps every vertex with the scissor and texture it was drawn under.</summary>
internal sealed class RecordingSink : ITriangleSink
{
    /// <summary>
    /// A record struct compares by value, which lets whole vertex lists be tested for equality.
    /// </summary>
    public readonly record struct V(float X, float Y, float U, float Vv, Color32 Color, (int, int, int, int) Scissor, uint Texture);

    private (int, int, int, int) _scissor;
    private uint _texture;

    public List<V> Vertices { get; } = new();

    public void SetScissor(int x, int y, int width, int height) => _scissor = (x, y, width, height);

    public void Begin(uint textureId) => _texture = textureId;

    public void Vertex(float x, float y, float u, float v, Color32 color) => Vertices.Add(new V(x, y, u, v, color, _scissor, _texture));

    public void End() { }
}
