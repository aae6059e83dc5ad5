using Piecefit.Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// The triangles of one rendered frame, kept as runs of one texture and scissor, so a bare rlgl loop
/// can draw exactly the same geometry without the engine.
/// </summary>
internal sealed class CapturedFrame : ITriangleSink
{
    private sealed class Run
    {
        public required (int X, int Y, int W, int H) Scissor;
        public required uint Texture;
        public readonly List<(float X, float Y, float U, float V, Color32 C)> Vertices = new();
    }

    private readonly List<Run> _runs = new();
    private (int, int, int, int) _scissor;

    /// <summary>Number of triangles captured.</summary>
    public int Triangles => _runs.Sum(r => r.Vertices.Count) / 3;

    public void SetScissor(int x, int y, int width, int height) => _scissor = (x, y, width, height);

    public void Begin(uint textureId)
    {
        if (_runs.Count > 0 && _runs[^1].Texture == textureId && _runs[^1].Scissor == _scissor) return;
        _runs.Add(new Run { Scissor = _scissor, Texture = textureId });
    }

    public void Vertex(float x, float y, float u, float v, Color32 color) => _runs[^1].Vertices.Add((x, y, u, v, color));

    public void End() { }

    /// <summary>Draws the captured triangles with rlgl alone: the floor any renderer of this scene pays.</summary>
    public void Replay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        (int, int, int, int) current = (-1, -1, -1, -1);
        foreach (var run in _runs)
        {
            if (run.Scissor != current)
            {
                Raylib.BeginScissorMode(run.Scissor.X, run.Scissor.Y, run.Scissor.W, run.Scissor.H);
                current = run.Scissor;
            }
            var id = run.Texture == 0 ? Rlgl.GetTextureIdDefault() : run.Texture;
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(id);
            foreach (var (x, y, u, v, c) in run.Vertices)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(x, y);
            }
            Rlgl.End();
        }
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }
}
