using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Feeds triangles to rlgl's batch vertex by vertex, where GL has no vertex arrays for <see cref="VertexBufferSink"/>. Consecutive runs with the same texture share one draw call; a new
/// texture or scissor starts another, so sibling order stays draw order.
/// </summary>
internal sealed class RlglTriangleSink : IWindowTriangleSink
{
    private (int, int, int, int) _scissor = (-1, -1, -1, -1);
    private bool _scissorOn;

    // rlgl copies its current colour and texture coordinate into every vertex it is given, so a vertex
    // that shares them with the one before needs only its position: one native call instead of three.
    // Not known at the start of a run, where something other than this sink may have set them.
    private Color32 _colour;
    private float _u, _v;
    private bool _stateKnown;

    /// <summary>Call before the first triangle of a frame: draws the backdrop; meshes may wind either way.</summary>
    public void BeginFrame(WindowBackdrop? backdrop, in Letterbox box)
    {
        backdrop?.Draw(box);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _scissor = (-1, -1, -1, -1);
        _scissorOn = false;
    }

    /// <summary>Flushes the batch and restores rlgl's defaults.</summary>
    public void EndFrame(bool texturesChanged)
    {
        if (_scissorOn) Raylib.EndScissorMode();
        else Rlgl.DrawRenderBatchActive();
        _scissorOn = false;
        Rlgl.EnableBackfaceCulling();
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        var s = (x, y, width, height);
        if (_scissorOn && s == _scissor) return;
        Raylib.BeginScissorMode(x, y, width, height);
        _scissor = s;
        _scissorOn = true;
    }

    public void Begin(uint textureId)
    {
        // rlgl keeps one mode and texture per draw call. A texture change can flush a full batch, which
        // resets the mode to quads; a mode change resets the texture. Texture, mode, texture again leaves
        // both right in every case, and costs nothing when neither changes.
        var id = textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        _stateKnown = false;
    }

    public void Vertex(float x, float y, float u, float v, Color32 c)
    {
        if (!_stateKnown || c != _colour)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _colour = c;
        }
        if (!_stateKnown || u != _u || v != _v)
        {
            Rlgl.TexCoord2f(u, v);
            _u = u;
            _v = v;
        }
        _stateKnown = true;
        Rlgl.Vertex2f(x, y);
    }

    public void End() => Rlgl.End();

    /// <summary>Keeps nothing between frames.</summary>
    public void ForgetKept() { }
}
