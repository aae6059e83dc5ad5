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
    /// Vertices, in whole triangles, at the end of this frame that are the same as at the end of the last
    /// one: equal bytes, in runs of the same texture and scissor, at the same distance from the end.
    /// </summary>
    public int CommonSuffixWithLast()
    {
        var (n, m) = (Whole, _lastCount - _lastCount % 3);
        var runs = Runs;
        var last = CollectionsMarshal.AsSpan(_lastRuns);
        var limit = 0;
        for (int i = runs.Length - 1, j = last.Length - 1; i >= 0 && j >= 0; i--, j--)
        {
            var (a, b) = (runs[i], last[j]);
            // Distances from the end of the whole triangles; a run's part past them is never drawn.
            var (aEnd, bEnd) = (n - Math.Min(a.End, n), m - Math.Min(b.End, m));
            var (aStart, bStart) = (n - a.First, m - b.First);
            if (aEnd != bEnd || !a.SameState(b)) break;
            limit = Math.Min(aStart, bStart);
            if (aStart != bStart) break;
        }
        limit = Math.Min(limit, Math.Min(n, m));
        var now = _vertices.AsSpan(n - limit, limit);
        var before = _last.AsSpan(m - limit, limit);
        // From the end in blocks compared whole (vectorised), then vertex by vertex in the block that differs.
        var same = 0;
        while (same + SuffixBlock <= limit && Bytes(now.Slice(limit - same - SuffixBlock, SuffixBlock)).SequenceEqual(Bytes(before.Slice(limit - same - SuffixBlock, SuffixBlock))))
            same += SuffixBlock;
        while (same < limit && Bytes(now.Slice(limit - same - 1, 1)).SequenceEqual(Bytes(before.Slice(limit - same - 1, 1))))
            same++;
        return same - same % 3;
    }

    // Vertices compared at once when looking for where two frames' ends part.
    private const int SuffixBlock = 64;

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
