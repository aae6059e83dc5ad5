using System.Diagnostics;
using System.Runtime.InteropServices;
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
        public readonly List<WindowVertex> Vertices = new();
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

    public void Vertex(float x, float y, float u, float v, Color32 color) => _runs[^1].Vertices.Add(new WindowVertex(x, y, u, v, color));

    public void End() { }

    /// <summary>Number of runs of one texture and scissor.</summary>
    public int Runs => _runs.Count;

    /// <summary>Number of scissor changes between runs.</summary>
    public int ScissorChanges => _runs.Where((r, i) => i == 0 || r.Scissor != _runs[i - 1].Scissor).Count();

    /// <summary>Hands the captured triangles to another sink, run by run, as the scene renderer gave them.</summary>
    public void Feed(ITriangleSink sink)
    {
        foreach (var run in _runs)
        {
            sink.SetScissor(run.Scissor.X, run.Scissor.Y, run.Scissor.W, run.Scissor.H);
            sink.Begin(run.Texture);
            sink.Vertices(CollectionsMarshal.AsSpan(run.Vertices));
            sink.End();
        }
    }

    /// <summary>
    /// Draws the captured triangles with rlgl's immediate calls alone, as a renderer without an engine
    /// would; returns the microseconds spent in the calls before the batch is flushed to GL.
    /// </summary>
    public double Replay()
    {
        Rlgl.DrawRenderBatchActive();
        var started = Stopwatch.GetTimestamp();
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
        var calls = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }
}
