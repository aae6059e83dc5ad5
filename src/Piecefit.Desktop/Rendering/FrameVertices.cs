using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// A frame's triangles in window space as they come from the scene renderer, in runs of one texture and
/// scissor, with the frame before kept beside them: the two arrays take turns, so keeping the last frame
/// copies nothing. <see cref="CommonPrefixWithLast"/> tells how much of the frame is the same as the last
/// one, byte for byte, which is what may be drawn from a kept picture of it.
/// </summary>
internal sealed class FrameVertices : ITriangleSink
{
    private readonly uint _defaultTexture;
    private WindowVertex[] _vertices = new WindowVertex[1 << 14];
    private WindowVertex[] _last = new WindowVertex[1 << 14];
    private List<VertexRun> _runs = new();
    private List<VertexRun> _lastRuns = new();
    private int _count;
    private int _lastCount;
    private uint _texture;
    private bool _scissored;
    private (int X, int Y, int W, int H) _scissor;

    /// <param name="defaultTexture">The texture id runs get for texture 0 (GL's white texture when drawn).</param>
    public FrameVertices(uint defaultTexture = 0) => _defaultTexture = defaultTexture;

    /// <summary>Vertices held for the frame so far.</summary>
    public int Count => _count;

    /// <summary>Vertices of the frame that make whole triangles: what is drawn.</summary>
    public int Whole => _count - _count % 3;

    /// <summary>The frame's vertices so far.</summary>
    public ReadOnlySpan<WindowVertex> Held => _vertices.AsSpan(0, _count);

    /// <summary>The frame's runs in drawing order; together they cover <see cref="Held"/>.</summary>
    public ReadOnlySpan<VertexRun> Runs => CollectionsMarshal.AsSpan(_runs);

    /// <summary>Starts a frame; the one so far becomes the last frame.</summary>
    public void BeginFrame()
    {
        (_vertices, _last) = (_last, _vertices);
        (_runs, _lastRuns) = (_lastRuns, _runs);
        _lastCount = _count;
        _count = 0;
        _runs.Clear();
        _scissored = false;
    }

    /// <summary>Forgets the frame so far, so the next one has nothing in common with it.</summary>
    public void Forget()
    {
        _count = 0;
        _runs.Clear();
    }

    /// <summary>
    /// Vertices, in whole triangles, at the start of this frame that are the same as at the start of the
    /// last one: equal bytes, in runs of the same texture and scissor.
    /// </summary>
    public int CommonPrefixWithLast()
    {
        var runs = Runs;
        var last = CollectionsMarshal.AsSpan(_lastRuns);
        var limit = 0;
        for (var i = 0; i < runs.Length && i < last.Length; i++)
        {
            var (a, b) = (runs[i], last[i]);
            if (a.First != b.First || !a.SameState(b)) break;
            limit = a.First + Math.Min(a.Count, b.Count);
            if (a.Count != b.Count) break;
        }
        limit = Math.Min(limit, Math.Min(_count, _lastCount));
        var now = MemoryMarshal.AsBytes(_vertices.AsSpan(0, limit));
        var before = MemoryMarshal.AsBytes(_last.AsSpan(0, limit));
        var same = now.CommonPrefixLength(before) / Unsafe.SizeOf<WindowVertex>();
        return same - same % 3;
    }

    /// <summary>
    /// True when this frame has as many whole triangles as the last, in runs of the same lengths, textures
    /// and scissors: then each triangle can be compared with the one at the same place in the last frame.
    /// </summary>
    public bool AlignedWithLast()
    {
        if (Whole != _lastCount - _lastCount % 3 || _runs.Count != _lastRuns.Count) return false;
        for (var i = 0; i < _runs.Count; i++)
        {
            var (a, b) = (_runs[i], _lastRuns[i]);
            if (a.First != b.First || a.Count != b.Count || !a.SameState(b)) return false;
        }
        return true;
    }

    /// <summary>
    /// Adds to <paramref name="into"/>, in order, the vertex ranges (whole triangles) of this frame that
    /// differ from the last frame at the same place; meaningful when <see cref="AlignedWithLast"/>.
    /// </summary>
    public void ChangedSinceLast(List<(int First, int End)> into)
    {
        var n = Whole;
        var now = _vertices.AsSpan(0, n);
        var before = _last.AsSpan(0, n);
        // Blocks compared whole (vectorised), and triangle by triangle only in a block that differs.
        for (var b = 0; b < n; b += CompareBlock)
        {
            var length = Math.Min(CompareBlock, n - b);
            if (Bytes(now.Slice(b, length)).SequenceEqual(Bytes(before.Slice(b, length)))) continue;
            for (var t = b; t < b + length; t += 3)
            {
                if (Bytes(now.Slice(t, 3)).SequenceEqual(Bytes(before.Slice(t, 3)))) continue;
                if (into.Count > 0 && into[^1].End == t) into[^1] = (into[^1].First, t + 3);
                else into.Add((t, t + 3));
            }
        }
    }

    // Vertices compared at once (whole triangles) when looking for what changed.
    private const int CompareBlock = 48;

    private static ReadOnlySpan<byte> Bytes(ReadOnlySpan<WindowVertex> v) => MemoryMarshal.AsBytes(v);

    /// <summary>The array behind <see cref="Held"/>, for handing to GL in one piece.</summary>
    internal WindowVertex[] Buffer => _vertices;

    public void SetScissor(int x, int y, int width, int height)
    {
        _scissored = true;
        _scissor = (x, y, width, height);
    }

    public void Begin(uint textureId) => _texture = textureId == 0 ? _defaultTexture : textureId;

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
            if (last.Texture == _texture && last.Scissored == _scissored && last.Scissor == _scissor && last.End == _count)
            {
                _runs[^1] = last with { Count = last.Count + added };
                _count += added;
                return;
            }
        }
        _runs.Add(new VertexRun(_count, added, _texture, _scissored, _scissor));
        _count += added;
    }
}
