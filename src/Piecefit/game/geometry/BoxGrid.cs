using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The broad phase of overlap checks: boxes filed under the square buckets of a uniform grid that they
/// touch, so a query meets only the boxes filed near it and the cost of checking every piece against the
/// others grows with the pieces that touch, not with the square of their number.
/// </summary>
/// <remarks>
/// Boxes overlap when they share area: open intervals on both axes, as the board's own rule reads piece
/// bounds, so boxes that only touch are never candidates. A box that would spread over too many buckets
/// (a huge or non-finite one) is kept in one list that every query looks at.
/// </remarks>
public sealed class BoxGrid
{
    private const int MaxBucketsPerBox = 256;

    private readonly float _cell;
    private readonly Dictionary<long, List<int>> _buckets = new();
    private readonly Dictionary<int, Rect> _boxes = new();
    private readonly HashSet<int> _wide = new();
    private readonly HashSet<int> _seen = new();

    /// <summary>A grid of square buckets <paramref name="cellSize"/> wide (a bad size gives 1).</summary>
    public BoxGrid(float cellSize) => _cell = float.IsFinite(cellSize) && cellSize > 0f ? cellSize : 1f;

    /// <summary>A bucket size that spreads <paramref name="count"/> boxes over a square of side <paramref name="extent"/> a few to a bucket.</summary>
    public static float CellSizeFor(float extent, int count) =>
        float.IsFinite(extent) && extent > 0f ? extent / MathF.Ceiling(MathF.Sqrt(Math.Max(1, count))) : 1f;

    /// <summary>Boxes looked at by queries so far: the work the broad phase did.</summary>
    public long Visits { get; private set; }

    /// <summary>Files box <paramref name="id"/> (replacing an earlier box of that id).</summary>
    public void Add(int id, Rect box)
    {
        Remove(id);
        _boxes[id] = box;
        if (!TryRange(box, out var x0, out var y0, out var x1, out var y1))
        {
            _wide.Add(id);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = new List<int>(4);
                list.Add(id);
            }
    }

    /// <summary>Takes box <paramref name="id"/> out; nothing when it is not filed.</summary>
    public void Remove(int id)
    {
        if (!_boxes.Remove(id, out var box)) return;
        if (_wide.Remove(id)) return;
        TryRange(box, out var x0, out var y0, out var x1, out var y1);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (!_buckets.TryGetValue(key, out var list)) continue;
                list.Remove(id);
                if (list.Count == 0) _buckets.Remove(key);
            }
    }

    /// <summary>Forgets every box.</summary>
    public void Clear()
    {
        _buckets.Clear();
        _boxes.Clear();
        _wide.Clear();
    }

    /// <summary>Adds to <paramref name="into"/> the id of every filed box that shares area with <paramref name="box"/>, each once.</summary>
    public void Query(Rect box, List<int> into)
    {
        _seen.Clear();
        if (!TryRange(box, out var x0, out var y0, out var x1, out var y1))
        {
            foreach (var (id, other) in _boxes) Consider(id, other);
            return;
        }
        foreach (var id in _wide) Consider(id, _boxes[id]);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                if (!_buckets.TryGetValue(Key(x, y), out var list)) continue;
                foreach (var id in list) Consider(id, _boxes[id]);
            }

        void Consider(int id, Rect other)
        {
            Visits++;
            if (_seen.Add(id) && Overlap(box, other)) into.Add(id);
        }
    }

    /// <summary>True when the two boxes share area (touching sides do not count).</summary>
    public static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private bool TryRange(Rect box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = 0;
        x1 = y1 = -1;
        double fx0 = Math.Floor(box.XMin / (double)_cell), fy0 = Math.Floor(box.YMin / (double)_cell);
        double fx1 = Math.Floor(box.XMax / (double)_cell), fy1 = Math.Floor(box.YMax / (double)_cell);
        if (!double.IsFinite(fx0) || !double.IsFinite(fy0) || !double.IsFinite(fx1) || !double.IsFinite(fy1)) return false;
        if (fx1 < fx0 || fy1 < fy0 || (fx1 - fx0 + 1) * (fy1 - fy0 + 1) > MaxBucketsPerBox) return false;
        if (fx0 < int.MinValue || fx1 > int.MaxValue || fy0 < int.MinValue || fy1 > int.MaxValue) return false;
        (x0, y0, x1, y1) = ((int)fx0, (int)fy0, (int)fx1, (int)fy1);
        return true;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
