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
/// Decides, frame by frame, which of a frame's triangles come from the kept layer, a picture of the
/// backdrop and of the triangles that have not changed for a while and that nothing drawn live lies under.
/// Each frame is compared with the last (<see cref="FrameVertices"/>): where both have the same runs, triangle
/// by triangle at the same place; otherwise everything after their common start counts as changed. What
/// changed is drawn live, and so is every triangle that overlaps something drawn live before it, since it
/// must still be drawn over it. Drawing the layer's triangles first then gives every pixel the same
/// triangles in the same order as drawing the whole frame would.
/// The layer stays while nothing it holds changes and nothing that changes lies under a later triangle it
/// holds. It is made only of triangles that held for a few frames, so a screen that changes all over draws
/// directly instead of paying for a layer every frame; a layer broken soon after it was made makes the
/// next one wait longer.
/// </summary>
internal sealed class LayerPlanner
{
    /// <summary>A layer is only made for at least this many more vertices (64 triangles) than it holds.</summary>
    public const int MinimumGain = 192;

    /// <summary>Frames a triangle must stay the same before a layer holds it, at first and after a layer that lasted.</summary>
    public const int FirstWait = 2;

    /// <summary>The longest wait, for a screen whose changes keep breaking each layer soon after it is made.</summary>
    public const int LongestWait = 64;

    /// <summary>Window pixels around what changed that the layer's later triangles keep clear of when it is made, so a moving part can move a while.</summary>
    public const float Margin = 64f;

    // A layer used for fewer frames than this before it broke was not worth making.
    private const int ShortLived = 8;

    // Frames between looks for a larger layer while one is in use.
    private const int LookAgain = 32;

    // Side of the squares (window pixels) in which the layer's triangles are noted, for what changes to keep clear of.
    private const int Cell = 16;

    // A changed stretch longer than this is not looked at triangle by triangle: it breaks any layer that holds later triangles.
    private const int LongestCheckedChange = 600;

    private long _frame;
    private long[] _changedAt = Array.Empty<long>();
    private int _wait = FirstWait;
    private int _served;
    private long _droppedAt = long.MinValue / 2;
    private long _lookedAt = long.MinValue / 2;

    private bool _has;
    private List<(int First, int End)> _held = new();
    private int[] _cells = Array.Empty<int>();
    private int _columns;
    private int _rows;

    // A layer considered but not yet made: the ranges it would hold and, per square, its last triangle there.
    private List<(int First, int End)> _planned = new();
    private int[] _plannedCells = Array.Empty<int>();

    private readonly List<(int First, int End)> _changed = new();
    private readonly List<(int First, int End)> _live = new();
    private readonly List<Box> _liveBoxes = new();

    /// <summary>Vertices the layer holds; 0 when there is none.</summary>
    public int InLayer { get; private set; }

    /// <summary>Frames a triangle must stay the same now before a layer holds it.</summary>
    public int Wait => _wait;

    /// <summary>The vertex ranges the layer holds, in drawing order (for <see cref="LayerStep.Rebuild"/> and <see cref="LayerStep.Layered"/>).</summary>
    public ReadOnlySpan<(int First, int End)> LayerRanges => _has ? CollectionsMarshal.AsSpan(_held) : default;

    /// <summary>This frame's vertex ranges drawn over the layer, in drawing order (for <see cref="LayerStep.Layered"/>).</summary>
    public ReadOnlySpan<(int First, int End)> LiveRanges => CollectionsMarshal.AsSpan(_live);

    /// <summary>
    /// The step for this frame. <paramref name="sameGround"/> false (the backdrop, window or a texture
    /// changed) means nothing is in common with the last frame; <paramref name="canLayer"/> false (no layer
    /// can be had here) gives <see cref="LayerStep.Direct"/> always. The window's size bounds where triangles lie.
    /// </summary>
    public LayerStep Next(FrameVertices frame, bool sameGround, bool canLayer, int windowWidth, int windowHeight)
    {
        _frame++;
        var n = frame.Whole;
        var v = frame.Held;
        _changed.Clear();
        _live.Clear();
        if (sameGround && frame.AlignedWithLast()) frame.ChangedSinceLast(_changed);
        else
        {
            var start = sameGround ? frame.CommonPrefixWithLast() : 0;
            if (start < n) _changed.Add((start, n));
        }
        if (_changedAt.Length < n / 3) Array.Resize(ref _changedAt, Math.Max(n / 3, _changedAt.Length * 2));
        foreach (var (first, end) in _changed)
            _changedAt.AsSpan(first / 3, (end - first) / 3).Fill(_frame);

        if (_has && !StillHolds(v, n))
        {
            if (_served < ShortLived) _wait = Math.Min(_wait * 2, LongestWait);
            _has = false;
            InLayer = 0;
            _droppedAt = _frame;
        }
        if (!canLayer) return LayerStep.Direct;

        if (_frame - _droppedAt >= _wait && (!_has || _frame - _lookedAt >= LookAgain))
        {
            _lookedAt = _frame;
            var inLayer = Plan(v, n, windowWidth, windowHeight);
            if (inLayer >= InLayer + MinimumGain)
            {
                (_has, InLayer, _served) = (true, inLayer, 0);
                (_held, _planned) = (_planned, _held);
                (_cells, _plannedCells) = (_plannedCells, _cells);
                return LayerStep.Rebuild;
            }
        }
        if (!_has) return LayerStep.Direct;
        if (++_served >= ShortLived) _wait = FirstWait;
        FillLiveRanges(n);
        return LayerStep.Layered;
    }

    /// <summary>Drops the layer; the next frame is compared with nothing (see <see cref="FrameVertices.Forget"/>).</summary>
    public void Forget()
    {
        _has = false;
        InLayer = 0;
        _served = 0;
        _wait = FirstWait;
        _droppedAt = long.MinValue / 2;
        _live.Clear();
    }

    // True when nothing the layer holds changed and nothing that changed lies under a later triangle it holds.
    private bool StillHolds(ReadOnlySpan<WindowVertex> v, int n)
    {
        var held = CollectionsMarshal.AsSpan(_held);
        if (held[^1].End > n) return false;
        var lastHeld = held[^1].End - 3;
        var h = 0;
        foreach (var (first, end) in _changed)
        {
            while (h < held.Length && held[h].End <= first) h++;
            if (h < held.Length && held[h].First < end) return false;
            // Changes after the layer's last triangle are drawn over all of it, wherever they lie.
            if (first > lastHeld) continue;
            if (end - first > LongestCheckedChange) return false;
            for (var t = first; t < end; t += 3)
            {
                var box = Box.Of(v.Slice(t, 3));
                if (!box.IsFinite) return false;
                var (c0, c1, r0, r1) = CellsOf(box.Grown(1f));
                for (var r = r0; r <= r1; r++)
                    for (var c = c0; c <= c1; c++)
                        if (_cells[r * _columns + c] > t) return false;
            }
        }
        return true;
    }

    // Chooses the triangles a layer made now would hold: those unchanged for _wait frames that overlap
    // nothing drawn live before them, with what changed lately taken Margin wider. Notes them as planned,
    // with the last of them in each square, and returns the vertices they make.
    private int Plan(ReadOnlySpan<WindowVertex> v, int n, int windowWidth, int windowHeight)
    {
        _planned.Clear();
        _liveBoxes.Clear();
        var (columns, rows) = (Math.Max(1, (windowWidth + Cell - 1) / Cell), Math.Max(1, (windowHeight + Cell - 1) / Cell));
        // The squares of the layer in use stay as they are while this plan may come to nothing.
        if (_has && (columns != _columns || rows != _rows)) return 0;
        (_columns, _rows) = (columns, rows);
        if (_plannedCells.Length < columns * rows) _plannedCells = new int[columns * rows];
        _plannedCells.AsSpan(0, columns * rows).Fill(-1);

        var held = 0;
        Box? group = null;
        for (var t = 0; t < n; t += 3)
        {
            var box = Box.Of(v.Slice(t, 3)).Grown(1f);
            var recent = _frame - _changedAt[t / 3] < _wait;
            var live = recent || !box.IsFinite || (group is { } g && g.Overlaps(box));
            if (!live)
                foreach (var b in _liveBoxes)
                    if (b.Overlaps(box))
                    {
                        live = true;
                        break;
                    }
            if (live)
            {
                var grown = recent ? box.Grown(Margin) : box;
                group = group is { } g2 ? g2.Union(grown) : grown;
                continue;
            }
            if (group is { } done)
            {
                // Few boxes are kept: past that the last one grows to cover the new one too.
                if (_liveBoxes.Count < 32) _liveBoxes.Add(done);
                else _liveBoxes[^1] = _liveBoxes[^1].Union(done);
                group = null;
            }
            held += 3;
            if (_planned.Count > 0 && _planned[^1].End == t) _planned[^1] = (_planned[^1].First, t + 3);
            else _planned.Add((t, t + 3));
            var (c0, c1, r0, r1) = CellsOf(box);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++) _plannedCells[r * _columns + c] = t;
        }
        return held;
    }

    // This frame's ranges drawn over the layer: everything it does not hold.
    private void FillLiveRanges(int n)
    {
        var at = 0;
        foreach (var (first, end) in _held)
        {
            if (first > at) _live.Add((at, first));
            at = end;
        }
        if (n > at) _live.Add((at, n));
    }

    private (int C0, int C1, int R0, int R1) CellsOf(Box b)
    {
        static int Clamp(float x, int cells) => (int)Math.Clamp(MathF.Floor(x / Cell), 0, cells - 1);
        return (Clamp(b.X0, _columns), Clamp(b.X1, _columns), Clamp(b.Y0, _rows), Clamp(b.Y1, _rows));
    }

    // A bounding box in window pixels.
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static Box Of(ReadOnlySpan<WindowVertex> v)
        {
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

        public bool Overlaps(Box o) => !(o.X0 > X1 || o.X1 < X0 || o.Y0 > Y1 || o.Y1 < Y0);
    }
}
