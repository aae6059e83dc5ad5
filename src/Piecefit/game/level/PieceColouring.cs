using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>
/// Gives each piece of a level a gradient so that no two pieces that share a stretch of border on the
/// solved board look alike: it colours the solution's adjacency graph, most constrained piece first
/// (the saturation order), taking for each piece the least used of the colours its neighbours leave
/// free. Maps on the plane need few colours, so the shipped gradients always suffice; the level index
/// turns the colours round so consecutive levels do not look the same.
/// </summary>
public static class PieceColouring
{
    private const float Tolerance = 1e-3f;

    /// <summary>The gradient number of every piece, in index order.</summary>
    public static int[] Assign(LevelData level, int gradientCount)
    {
        var pieces = level.PolygonDatas;
        var result = new int[pieces.Count];
        if (gradientCount <= 0 || pieces.Count == 0) return result;

        var neighbours = Neighbours(pieces);
        var colour = Enumerable.Repeat(-1, pieces.Count).ToArray();
        var used = new int[gradientCount];
        for (var step = 0; step < pieces.Count; step++)
        {
            var next = -1;
            var bestSaturation = -1;
            var bestDegree = -1;
            for (var i = 0; i < pieces.Count; i++)
            {
                if (colour[i] >= 0) continue;
                var saturation = neighbours[i].Where(n => colour[n] >= 0).Select(n => colour[n]).Distinct().Count();
                var degree = neighbours[i].Count;
                if (saturation > bestSaturation || (saturation == bestSaturation && degree > bestDegree))
                {
                    next = i;
                    bestSaturation = saturation;
                    bestDegree = degree;
                }
            }
            var taken = neighbours[next].Where(n => colour[n] >= 0).Select(n => colour[n]).ToHashSet();
            var pick = -1;
            for (var c = 0; c < gradientCount; c++)
                if (!taken.Contains(c) && (pick < 0 || used[c] < used[pick])) pick = c;
            // More neighbours than gradients (never with the shipped ones): the least used colour, clashes and all.
            if (pick < 0) pick = Array.IndexOf(used, used.Min());
            colour[next] = pick;
            used[pick]++;
        }

        var turn = ((level.LevelIndex % gradientCount) + gradientCount) % gradientCount;
        for (var i = 0; i < pieces.Count; i++) result[i] = (colour[i] + turn) % gradientCount;
        return result;
    }

    /// <summary>For every piece, the pieces that share a stretch of border with it at their solution positions.</summary>
    public static List<int>[] Neighbours(IReadOnlyList<PolygonData> pieces)
    {
        var edges = pieces.Select(p =>
        {
            var o = new Vector2(p.gridBounds.X, p.gridBounds.Y);
            return PieceOutline.Edges(p).Select(e => (A: e.A + o, B: e.B + o)).ToList();
        }).ToList();
        var result = pieces.Select(_ => new List<int>()).ToArray();
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
            {
                if (!BoundsTouch(pieces[i].gridBounds, pieces[j].gridBounds)) continue;
                if (!edges[i].Any(a => edges[j].Any(b => ShareStretch(a.A, a.B, b.A, b.B)))) continue;
                result[i].Add(j);
                result[j].Add(i);
            }
        return result;
    }

    private static bool BoundsTouch(global::Engine.Rect a, global::Engine.Rect b) =>
        a.XMin <= b.XMax + Tolerance && b.XMin <= a.XMax + Tolerance && a.YMin <= b.YMax + Tolerance && b.YMin <= a.YMax + Tolerance;

    /// <summary>True when segments ab and cd lie on one line and overlap over more than a point.</summary>
    private static bool ShareStretch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var ab = b - a;
        var length = ab.Length();
        if (length < Tolerance) return false;
        var dir = ab / length;
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(Cross(dir, c - a)) > Tolerance || MathF.Abs(Cross(dir, d - a)) > Tolerance) return false;
        float tc = Vector2.Dot(c - a, dir), td = Vector2.Dot(d - a, dir);
        var overlap = MathF.Min(length, MathF.Max(tc, td)) - MathF.Max(0f, MathF.Min(tc, td));
        return overlap > Tolerance;
    }
}
