using System.Numerics;
using Raylib_cs;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Draws a frame's triangles from one vertex buffer: the vertices are gathered in memory as they come,
/// uploaded once at the end of the frame, and each run of one texture and scissor is one draw call
/// with rlgl's default shader, in the order the runs came. No native call per vertex.
/// Two buffers take turns, so a frame never writes into the one the frame before may still be drawn from.
/// The backdrop and the triangles that held still, where nothing drawn live lies under them, come from a
/// kept layer (<see cref="FrameLayer"/>, the triangles chosen by <see cref="LayerPlanner"/>): one copy
/// instead of drawing them again.
/// </summary>
internal sealed unsafe class VertexBufferSink : IWindowTriangleSink, IDisposable
{
    private const int Stride = 20;
    private const int Buffers = 2;

    // Everything under the frame's triangles that the kept layer shows as well: when any of it changes
    // the layer goes.
    private readonly record struct Ground(WindowBackdrop Backdrop, Letterbox Box, int BufferWidth, int BufferHeight);

    private readonly uint[] _vao = new uint[Buffers];
    private readonly uint[] _vbo = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _turn;
    private int _uploaded;

    private readonly FrameVertices _frame;
    private readonly LayerPlanner _planner = new();
    private FrameLayer? _layer;
    private WindowBackdrop? _backdrop;
    private Letterbox _box;
    private Ground? _ground;
    private Ground? _lastGround;

    private readonly uint _shader;
    private readonly int _mvp, _diffuse, _sampler, _position, _uv, _colour;

    private VertexBufferSink()
    {
        _frame = new FrameVertices(Rlgl.GetTextureIdDefault());
        _shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        _mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        _position = locs[(int)ShaderLocationIndex.VertexPosition];
        _uv = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        _colour = locs[(int)ShaderLocationIndex.VertexColor];
    }

    /// <summary>
    /// The sink, or null where GL has no vertex arrays (rlgl's own batch is then the way). With
    /// <paramref name="layered"/> false it draws every triangle every frame and keeps no layer.
    /// </summary>
    public static VertexBufferSink? TryCreate(bool layered = true)
    {
        if (sizeof(WindowVertex) != Stride) return null;
        var sink = new VertexBufferSink();
        if (sink._position < 0 || sink._uv < 0 || sink._colour < 0 || sink._mvp < 0) return null;
        for (var i = 0; i < Buffers; i++)
        {
            sink._vao[i] = Rlgl.LoadVertexArray();
            if (sink._vao[i] == 0)
            {
                sink.Dispose();
                return null;
            }
            sink.Allocate(i, 1 << 14);
        }
        if (layered)
        {
            sink._layer = FrameLayer.TryCreate(out var whyNot);
            if (whyNot is not null) Log.Info($"[Render] every frame is drawn whole: no kept layer, as {whyNot}");
        }
        return sink;
    }

    /// <summary>Vertices held for the frame so far.</summary>
    public int Count => _frame.Count;

    /// <summary>Draw calls the last frame took (the layer's copy not counted).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>What the last frame did with the kept layer.</summary>
    public LayerStep LastStep { get; private set; }

    /// <summary>Vertices the last frame took from the kept layer instead of drawing them (0 when drawn directly).</summary>
    public int LastFromLayer { get; private set; }

    /// <summary>Vertices of whole triangles in the last frame.</summary>
    public int LastWhole { get; private set; }

    public void BeginFrame(WindowBackdrop? backdrop, in Letterbox box)
    {
        _frame.BeginFrame();
        _backdrop = backdrop;
        _box = box;
    }

    public void SetScissor(int x, int y, int width, int height) => _frame.SetScissor(x, y, width, height);

    public void Begin(uint textureId) => _frame.Begin(textureId);

    public void Vertex(float x, float y, float u, float v, Color32 color) => _frame.Vertex(x, y, u, v, color);

    public void Vertices(ReadOnlySpan<WindowVertex> vertices) => _frame.Vertices(vertices);

    public void End() { }

    public void EndFrame(bool texturesChanged)
    {
        Upload(texturesChanged);
        DrawUploaded();
    }

    /// <summary>Drops the kept layer and the memory of the frame just drawn: the next frame is drawn whole.</summary>
    public void ForgetKept()
    {
        _planner.Forget();
        _frame.Forget();
        _lastGround = null;
    }

    /// <summary>
    /// Decides what comes from the kept layer and copies the rest of the frame's whole triangles into
    /// this turn's vertex buffer (the first half of <see cref="EndFrame"/>).
    /// </summary>
    internal void Upload(bool texturesChanged = false)
    {
        _turn = (_turn + 1) % Buffers;
        _uploaded = _frame.Whole;
        _ground = _backdrop is { } b ? new Ground(b, _box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : null;
        var same = _ground is not null && _ground == _lastGround && !texturesChanged;
        // A window whose buffer is not pixel for pixel its size (HiDPI scaling) draws directly.
        var canLayer = _layer is not null && _ground is { } g && g.BufferWidth == _box.WindowWidth && g.BufferHeight == _box.WindowHeight;
        LastStep = _planner.Next(_frame, same, canLayer, _box.WindowWidth, _box.WindowHeight);
        _lastGround = _ground;
        if (_uploaded == 0) return;
        // A layered frame draws only what the layer does not hold, so only from there on need reach GL.
        var first = LastStep == LayerStep.Layered ? (_planner.LiveRanges.IsEmpty ? _uploaded : _planner.LiveRanges[0].First) : 0;
        if (_capacity[_turn] < _uploaded) Allocate(_turn, Math.Max(_uploaded, _capacity[_turn] * 2));
        if (_uploaded > first)
            fixed (WindowVertex* p = &_frame.Buffer[first]) Rlgl.UpdateVertexBuffer(_vbo[_turn], p, (_uploaded - first) * Stride, first * Stride);
    }

    /// <summary>Draws the backdrop and the uploaded runs and leaves rlgl in its defaults (the second half of <see cref="EndFrame"/>).</summary>
    internal void DrawUploaded()
    {
        // Whatever was drawn through rlgl's batch before this frame's triangles goes first.
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls = 0;
        LastWhole = _uploaded;
        LastFromLayer = 0;
        if (LastStep == LayerStep.Layered)
        {
            if (_layer!.CopyToWindow())
            {
                DrawRanges(_planner.LiveRanges);
                LastFromLayer = _planner.InLayer;
                Raylib.EndScissorMode();
                return;
            }
            Fail("copying it into the window");
        }
        _backdrop?.Draw(_box);
        DrawRanges([(0, _uploaded)]);
        if (LastStep == LayerStep.Rebuild) Rebuild();
        Raylib.EndScissorMode();
    }

    // Draws the backdrop and the layer's triangles into the layer, for the frames after this one.
    private void Rebuild()
    {
        var layer = _layer!;
        if (!layer.Fit(_ground!.Value.BufferWidth, _ground.Value.BufferHeight))
        {
            Fail("making it");
            return;
        }
        layer.ClearErrors();
        layer.BeginDrawing();
        _backdrop?.Draw(_box);
        DrawRanges(_planner.LayerRanges, intoLayer: true);
        layer.EndDrawing();
        if (layer.HadError()) Fail("drawing it");
    }

    // The layer does not work here: frames are drawn whole from now on.
    private void Fail(string doing)
    {
        Log.Warning($"[Render] the kept layer failed while {doing}; every frame is drawn whole from now on");
        _layer?.Dispose();
        _layer = null;
        _planner.Forget();
        LastStep = LayerStep.Direct;
    }

    // Draws the uploaded vertices in the ranges (in order, each within the frame), run by run; leaves the scissor test off.
    private void DrawRanges(ReadOnlySpan<(int First, int End)> ranges, bool intoLayer = false)
    {
        if (ranges.IsEmpty) return;
        Rlgl.DisableBackfaceCulling();
        var scissored = false;
        (int, int, int, int) scissor = (-1, -1, -1, -1);
        Bind();
        var runs = _frame.Runs;
        var at = 0;
        foreach (var (from, upTo) in ranges)
        {
            var to = Math.Min(upTo, _uploaded);
            while (at < runs.Length && runs[at].End <= from) at++;
            for (var k = at; k < runs.Length && runs[k].First < to; k++)
            {
                var run = runs[k];
                var first = Math.Max(run.First, from);
                var count = Math.Min(run.End, to) - first;
                if (count <= 0) continue;
                if (run.Scissored && (!scissored || run.Scissor != scissor))
                {
                    // Raylib's own scissor call, for its window and HiDPI arithmetic (the layer's own
                    // upside down); either flushes rlgl's (empty) batch, which may unbind what this draw bound.
                    if (intoLayer) FrameLayer.Scissor(run.Scissor.X, run.Scissor.Y, run.Scissor.W, run.Scissor.H);
                    else Raylib.BeginScissorMode(run.Scissor.X, run.Scissor.Y, run.Scissor.W, run.Scissor.H);
                    scissored = true;
                    scissor = run.Scissor;
                    Bind();
                }
                else if (!run.Scissored && scissored)
                {
                    Raylib.EndScissorMode();
                    scissored = false;
                    Bind();
                }
                Rlgl.EnableTexture(run.Texture);
                Rlgl.DrawVertexArray(first, count);
                LastDrawCalls++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        if (scissored) Raylib.EndScissorMode();
    }

    // The default shader, its uniforms as rlgl's batch sets them, and this turn's vertex array.
    private void Bind()
    {
        Rlgl.EnableShader(_shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_mvp, mvp);
        if (_diffuse >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetUniform(_diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (_sampler >= 0)
        {
            var slot = 0;
            Rlgl.SetUniform(_sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_vao[_turn]);
    }

    // A vertex buffer of the given number of vertices behind the turn's vertex array, laid out as WindowVertex.
    private void Allocate(int turn, int vertices)
    {
        Rlgl.EnableVertexArray(_vao[turn]);
        if (_vbo[turn] != 0) Rlgl.UnloadVertexBuffer(_vbo[turn]);
        _vbo[turn] = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        _capacity[turn] = vertices;
        Rlgl.SetVertexAttribute((uint)_position, 2, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute((uint)_position);
        Rlgl.SetVertexAttribute((uint)_uv, 2, Rlgl.FLOAT, false, Stride, 8);
        Rlgl.EnableVertexAttribute((uint)_uv);
        Rlgl.SetVertexAttribute((uint)_colour, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 16);
        Rlgl.EnableVertexAttribute((uint)_colour);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        _layer?.Dispose();
        _layer = null;
        for (var i = 0; i < Buffers; i++)
        {
            if (_vbo[i] != 0) Rlgl.UnloadVertexBuffer(_vbo[i]);
            if (_vao[i] != 0) Rlgl.UnloadVertexArray(_vao[i]);
            _vbo[i] = _vao[i] = 0;
        }
    }
}
