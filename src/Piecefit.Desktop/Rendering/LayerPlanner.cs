using System.Runtime.InteropServices;

namespace Piecefit.Desktop.Rendering;

/// <summary>What a frame does with the kept layer.</summary>
internal enum LayerStep
{
    /// <summary>No layer in use: the backdrop and every triangle are drawn into the window.</summary>
    Direct,

    /// <summary>Drawn as <see cref="Direct"/>, and the layer is drawn afresh offscreen for the frames after.</summary>
    Rebuild,

    /// <summary>The kept layer is copied in and only the triangles it does not hold are drawn over it.</summary>
    Layered,
}

/// <summary>
/// Decides, frame by frame, which of a frame's triangles come from the kept layer: a picture of the backdrop,
/// of the frame's first triangles and of those of its last triangles that lie clear of everything drawn live.
/// A frame's start and end are compared with the last frame's (<see cref="FrameVertices"/>); what lies between
/// them changed and is drawn live, and so is every later triangle that overlaps something drawn live before
/// it, since it must still be drawn over it. Drawing the layer's triangles first then gives every pixel the
/// same triangles in the same order as drawing the whole frame would.
/// The layer stays while each frame keeps the start and end it holds and the changed part keeps clear of its
/// end triangles. It is made (or made larger) only once a start and end have held for a few frames, so a
/// screen that changes all over draws directly instead of paying for a layer every frame; a layer broken
/// soon after it was made makes the next one wait longer.
/// </summary>
internal sealed class LayerPlanner
{
    /// <summary>A layer is only made for at least this many more vertices (64 triangles) than it holds.</summary>
    public const int MinimumGain = 192;

    /// <summary>Frames a start and end must hold before a layer is made of them, at first and after a layer that lasted.</summary>
    public const int FirstWait = 2;

    /// <summary>The longest wait, for a screen whose changes keep breaking each layer soon after it is made.</summary>
    public const int LongestWait = 64;

    /// <summary>Window pixels around the changed part that the layer's end triangles keep clear of when it is made, so a moving part can move a while.</summary>
    public const float Margin = 64f;

    // A layer used for fewer frames than this before it broke was not worth making.
    private const int ShortLived = 8;

    // Side of the squares (window pixels) in which the layer's end triangles are noted, for the changed part to keep clear of.
    private const int Cell = 16;

    private readonly (int Start, int End)[] _recent = new (int, int)[LongestWait];
    private int _next;
    private int _seen;
    private int _wait = FirstWait;
    private int _served;
    private int _sinceDrop = LongestWait;

    private bool _has;
    private int _start;
    private int _end;
    private List<(int First, int End)> _endInLayer = new();
    private bool[] _cells = Array.Empty<bool>();
    private int _columns;
    private int _rows;

    // A layer considered but not yet made: which end triangles it would hold and their squares.
    private List<(int First, int End)> _planned = new();
    private bool[] _plannedCells = Array.Empty<bool>();

    private readonly List<(int First, int End)> _layer = new();
    private readonly List<(int First, int End)> _live = new();
    private readonly List<Box> _liveBoxes = new();

    /// <summary>Vertices the layer holds; 0 when there is none.</summary>
    public int InLayer { get; private set; }

    /// <summary>Frames a start and end must hold now before a layer is made.</summary>
    public int Wait => _wait;

    /// <summary>This frame's vertex ranges the layer holds, in drawing order (for <see cref="LayerStep.Rebuild"/> and <see cref="LayerStep.Layered"/>).</summary>
    public ReadOnlySpan<(int First, int End)> LayerRanges => CollectionsMarshal.AsSpan(_layer);

    /// <summary>This frame's vertex ranges drawn over the layer, in drawing order (for <see cref="LayerStep.Layered"/>).</summary>
    public ReadOnlySpan<(int First, int End)> LiveRanges => CollectionsMarshal.AsSpan(_live);

    /// <summary>
    /// The step for this frame. <paramref name="sameGround"/> false (the backdrop, window or a texture
    /// changed) means nothing is in common with the last frame; <paramref name="canLayer"/> false (no layer
    /// can be had here) gives <see cref="LayerStep.Direct"/> always. The window's size bounds where triangles lie.
    /// </summary>
    public LayerStep Next(FrameVertices frame, bool sameGround, bool canLayer, int windowWidth, int windowHeight)
    {
        var n = frame.Whole;
        var start = sameGround ? frame.CommonPrefixWithLast() : 0;
        var end = sameGround ? Math.Min(frame.CommonSuffixWithLast(), n - start) : 0;
        _recent[_next] = (start, end);
        _next = (_next + 1) % LongestWait;
        _seen = Math.Min(_seen + 1, LongestWait);
        _sinceDrop = Math.Min(_sinceDrop + 1, LongestWait);
        _layer.Clear();
        _live.Clear();

        if (_has && !(start >= _start && end >= _end && _start + _end <= n && ChangedPartClear(frame.Held, _start, n - _end)))
        {
            if (_served < ShortLived) _wait = Math.Min(_wait * 2, LongestWait);
            _has = false;
            InLayer = 0;
            _sinceDrop = 0;
        }
        if (!canLayer) return LayerStep.Direct;

        if (_seen >= _wait && _sinceDrop >= _wait)
        {
            var (s, e) = Stable();
            e = Math.Min(e, n - s);
            if (!_has || s >= _start + MinimumGain || e >= _end + MinimumGain)
            {
                var inLayer = Plan(frame.Held, n, s, e, windowWidth, windowHeight);
                if (inLayer >= InLayer + MinimumGain)
                {
                    (_has, _start, _end, InLayer, _served) = (true, s, e, inLayer, 0);
                    (_endInLayer, _planned) = (_planned, _endInLayer);
                    (_cells, _plannedCells) = (_plannedCells, _cells);
                    Ranges(n);
                    return LayerStep.Rebuild;
                }
                // Not worth it: the layer in use, if any, stays as it is, and the next look waits.
                _sinceDrop = 0;
            }
        }
        if (!_has) return LayerStep.Direct;
        if (++_served >= ShortLived) _wait = FirstWait;
        Ranges(n);
        return LayerStep.Layered;
    }

    /// <summary>Drops the layer and what is known of past frames (the next frame has nothing in common).</summary>
    public void Forget()
    {
        _has = false;
        InLayer = 0;
        _seen = 0;
        _served = 0;
        _wait = FirstWait;
        _sinceDrop = LongestWait;
        _layer.Clear();
        _live.Clear();
    }

    // The start and end that have held over the last _wait frames.
    private (int Start, int End) Stable()
    {
        var (s, e) = (int.MaxValue, int.MaxValue);
        for (var i = 1; i <= _wait; i++)
        {
            var r = _recent[(_next - i + LongestWait) % LongestWait];
            (s, e) = (Math.Min(s, r.Start), Math.Min(e, r.End));
        }
        return (s, e);
    }

    // Chooses which of the last `end` vertices would go into a layer over the first `start`: those that
    // overlap nothing drawn live before them, with the changed part taken Margin wider. Notes them and
    // their squares as planned and returns the vertices the layer would hold.
    private int Plan(ReadOnlySpan<WindowVertex> v, int n, int start, int end, int windowWidth, int windowHeight)
    {
        _planned.Clear();
        _liveBoxes.Clear();
        var (columns, rows) = (Math.Max(1, (windowWidth + Cell - 1) / Cell), Math.Max(1, (windowHeight + Cell - 1) / Cell));
        // The squares of the layer in use stay as they are while this plan may come to nothing.
        if (_has && (columns != _columns || rows != _rows)) return 0;
        (_columns, _rows) = (columns, rows);
        if (_plannedCells.Length < columns * rows) _plannedCells = new bool[columns * rows];
        Array.Clear(_plannedCells, 0, columns * rows);
        var from = n - end;
        if (Box.Of(v[start..from]) is { } changed) _liveBoxes.Add(changed.Grown(Margin));
        var held = start;
        for (var t = from; t < n; t += 3)
        {
            var box = Box.Of(v.Slice(t, 3))!.Value.Grown(1f);
            var live = false;
            foreach (var b in _liveBoxes)
                if (b.Overlaps(box))
                {
                    live = true;
                    break;
                }
            if (live)
            {
                // Few boxes are kept: past that the last one grows to cover the new one too.
                if (_liveBoxes.Count < 32) _liveBoxes.Add(box);
                else _liveBoxes[^1] = _liveBoxes[^1].Union(box);
                continue;
            }
            held += 3;
            var rel = t - from;
            if (_planned.Count > 0 && _planned[^1].End == rel) _planned[^1] = (_planned[^1].First, rel + 3);
            else _planned.Add((rel, rel + 3));
            Mark(_plannedCells, box);
        }
        return held;
    }

    // This frame's ranges of the layer and of what is drawn live over it.
    private void Ranges(int n)
    {
        var from = n - _end;
        if (_start > 0) _layer.Add((0, _start));
        if (from > _start) _live.Add((_start, from));
        var at = from;
        foreach (var (first, end) in _endInLayer)
        {
            if (from + first > at) _live.Add((at, from + first));
            _layer.Add((from + first, from + end));
            at = from + end;
        }
        if (n > at) _live.Add((at, n));
    }

    private void Mark(bool[] cells, Box b)
    {
        var (c0, c1, r0, r1) = CellsOf(b);
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++) cells[r * _columns + c] = true;
    }

    // True when the changed part's triangles lie in no square of the layer's end triangles.
    private bool ChangedPartClear(ReadOnlySpan<WindowVertex> v, int first, int end)
    {
        if (Box.Of(v[first..end]) is not { } changed) return true;
        if (!changed.IsFinite) return false;
        var (c0, c1, r0, r1) = CellsOf(changed.Grown(1f));
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                if (_cells[r * _columns + c]) return false;
        return true;
    }

    private (int C0, int C1, int R0, int R1) CellsOf(Box b)
    {
        static int Clamp(float x, int cells) => float.IsNaN(x) ? 0 : (int)Math.Clamp(MathF.Floor(x / Cell), 0, cells - 1);
        return (Clamp(b.X0, _columns), Clamp(b.X1, _columns), Clamp(b.Y0, _rows), Clamp(b.Y1, _rows));
    }

    // A bounding box in window pixels.
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static Box? Of(ReadOnlySpan<WindowVertex> v)
        {
            if (v.IsEmpty) return null;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var p in v)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return new Box(x0, y0, x1, y1);
        }

        public bool IsFinite => float.IsFinite(X0) && float.IsFinite(Y0) && float.IsFinite(X1) && float.IsFinite(Y1);

        public Box Grown(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);

        public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        // Not overlapping only when clearly apart; anything not a number counts as overlapping.
        public bool Overlaps(Box o) => !(o.X0 > X1 || o.X1 < X0 || o.Y0 > Y1 || o.Y1 < Y0);
    }
}
