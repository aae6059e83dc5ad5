using System.Numerics;
using Raylib_cs;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Draws a frame's triangles from one vertex buffer: the vertices are gathered in memory as they come,
/// uploaded once at the end of the frame, and each run of one texture and scissor is one draw call
/// with rlgl's default shader, in the order the runs came. No native call per vertex.
/// Two buffers take turns, so a frame never writes into the one the frame before may still be drawn from.
/// </summary>
internal sealed unsafe class VertexBufferSink : IWindowTriangleSink, IDisposable
{
    private const int Stride = 20;
    private const int Buffers = 2;

    private readonly record struct Run(int First, int Count, uint Texture, bool Scissored, (int X, int Y, int W, int H) Scissor);

    private readonly uint[] _vao = new uint[Buffers];
    private readonly uint[] _vbo = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _turn;
    private int _uploaded;

    private WindowVertex[] _vertices = new WindowVertex[1 << 14];
    private int _count;
    private readonly List<Run> _runs = new();
    private uint _texture;
    private bool _scissored;
    private (int X, int Y, int W, int H) _scissor;

    private readonly uint _shader;
    private readonly int _mvp, _diffuse, _sampler, _position, _uv, _colour;

    private VertexBufferSink()
    {
        _shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        _mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        _position = locs[(int)ShaderLocationIndex.VertexPosition];
        _uv = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        _colour = locs[(int)ShaderLocationIndex.VertexColor];
    }

    /// <summary>The sink, or null where GL has no vertex arrays (rlgl's own batch is then the way).</summary>
    public static VertexBufferSink? TryCreate()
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
        return sink;
    }

    /// <summary>Vertices held for the frame so far.</summary>
    public int Count => _count;

    /// <summary>Draw calls the last frame took.</summary>
    public int LastDrawCalls { get; private set; }

    public void BeginFrame()
    {
        _count = 0;
        _runs.Clear();
        _scissored = false;
    }

    public void SetScissor(int x, int y, int width, int height)
    {
        _scissored = true;
        _scissor = (x, y, width, height);
    }

    public void Begin(uint textureId) => _texture = textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId;

    public void Vertex(float x, float y, float u, float v, Color32 color)
    {
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _count * 2);
        _vertices[_count] = new WindowVertex(x, y, u, v, color);
        Extend(1);
    }

    public void Vertices(ReadOnlySpan<WindowVertex> vertices)
    {
        if (vertices.IsEmpty) return;
        if (_count + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_count + vertices.Length, _vertices.Length * 2));
        vertices.CopyTo(_vertices.AsSpan(_count));
        Extend(vertices.Length);
    }

    public void End() { }

    // The vertices just written join the last run when they share its texture and scissor.
    private void Extend(int added)
    {
        if (_runs.Count > 0)
        {
            var last = _runs[^1];
            if (last.Texture == _texture && last.Scissored == _scissored && last.Scissor == _scissor && last.First + last.Count == _count)
            {
                _runs[^1] = last with { Count = last.Count + added };
                _count += added;
                return;
            }
        }
        _runs.Add(new Run(_count, added, _texture, _scissored, _scissor));
        _count += added;
    }

    public void EndFrame()
    {
        Upload();
        DrawUploaded();
    }

    /// <summary>Copies the frame's whole triangles into this turn's vertex buffer (the first half of <see cref="EndFrame"/>).</summary>
    internal void Upload()
    {
        _turn = (_turn + 1) % Buffers;
        _uploaded = _count - _count % 3;
        if (_uploaded == 0) return;
        if (_capacity[_turn] < _uploaded) Allocate(_turn, Math.Max(_uploaded, _capacity[_turn] * 2));
        fixed (WindowVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo[_turn], p, _uploaded * Stride, 0);
    }

    /// <summary>Draws the uploaded runs and leaves rlgl in its defaults (the second half of <see cref="EndFrame"/>).</summary>
    internal void DrawUploaded()
    {
        // Whatever was drawn through rlgl's batch before this frame's triangles goes first.
        Rlgl.DrawRenderBatchActive();
        LastDrawCalls = 0;
        if (_uploaded > 0) Draw(_uploaded);
        Raylib.EndScissorMode();
    }

    private void Draw(int whole)
    {
        Rlgl.DisableBackfaceCulling();
        var scissored = false;
        (int, int, int, int) scissor = (-1, -1, -1, -1);
        Bind();
        foreach (var run in _runs)
        {
            var count = Math.Min(run.Count, whole - run.First);
            if (count <= 0) break;
            if (run.Scissored && (!scissored || run.Scissor != scissor))
            {
                // Raylib's own scissor call, for its window and HiDPI arithmetic; it flushes rlgl's
                // (empty) batch, which may unbind what this draw bound.
                Raylib.BeginScissorMode(run.Scissor.X, run.Scissor.Y, run.Scissor.W, run.Scissor.H);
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
            Rlgl.DrawVertexArray(run.First, count);
            LastDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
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
        for (var i = 0; i < Buffers; i++)
        {
            if (_vbo[i] != 0) Rlgl.UnloadVertexBuffer(_vbo[i]);
            if (_vao[i] != 0) Rlgl.UnloadVertexArray(_vao[i]);
            _vbo[i] = _vao[i] = 0;
        }
    }
}
