using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>
/// The outline of a piece: the edges of its triangles that no other triangle of the piece shares, each
/// with the unit normal pointing into the piece, so an outline can be drawn just inside the shape.
/// </summary>
public static class PieceOutline
{
    private const float SameCorner = 1e-4f;

    /// <summary>The outer edges of a piece, in piece-local grid units.</summary>
    public static List<(Vector2 A, Vector2 B, Vector2 Inward)> Edges(PolygonData polygon)
    {
        var edges = new List<(Vector2 A, Vector2 B, Vector2 Third)>();
        foreach (var t in polygon.triangles)
        {
            edges.Add((t.p1, t.p2, t.p3));
            edges.Add((t.p2, t.p3, t.p1));
            edges.Add((t.p3, t.p1, t.p2));
        }
        var result = new List<(Vector2, Vector2, Vector2)>();
        for (var i = 0; i < edges.Count; i++)
        {
            var (a, b, third) = edges[i];
            if ((b - a).LengthSquared() < SameCorner * SameCorner) continue;
            var shared = false;
            for (var j = 0; j < edges.Count && !shared; j++)
            {
                if (j == i) continue;
                var (c, d, _) = edges[j];
                shared = (Near(a, c) && Near(b, d)) || (Near(a, d) && Near(b, c));
            }
            if (shared) continue;
            var along = Vector2.Normalize(b - a);
            var normal = new Vector2(-along.Y, along.X);
            if (Vector2.Dot(third - a, normal) < 0f) normal = -normal;
            result.Add((a, b, normal));
        }
        return result;
    }

    private static bool Near(Vector2 p, Vector2 q) => Vector2.DistanceSquared(p, q) < SameCorner * SameCorner;
}
