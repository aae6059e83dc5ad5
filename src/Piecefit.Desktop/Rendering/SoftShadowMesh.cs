using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// The soft shadow of a solid (possibly rounded) rectangle: an opaque core and a ring that fades to
/// nothing over the softness, centred on the rectangle's edge.
/// </summary>
internal static class SoftShadowMesh
{
    /// <summary>Fills <paramref name="mesh"/> (cleared first); vertex alpha is 1 in the core and 0 at the outer edge.</summary>
    public static void Build(MeshData mesh, Rect rect, float cornerRadius, float softness)
    {
        mesh.Clear();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var half = Math.Max(0f, softness) / 2f;
        half = Math.Min(half, Math.Min(rect.Width, rect.Height) / 2f);
        var radius = Math.Clamp(cornerRadius, 0f, Math.Min(rect.Width, rect.Height) / 2f);

        var inner = Rect.MinMax(rect.XMin + half, rect.YMin + half, rect.XMax - half, rect.YMax - half);
        var innerRadius = Math.Max(0f, radius - half);
        var outer = Rect.MinMax(rect.XMin - half, rect.YMin - half, rect.XMax + half, rect.YMax + half);
        var outerRadius = radius + half;

        var segments = Math.Clamp((int)(outerRadius / 3f), 2, 12);
        var solid = Color.White;
        var clear = Color.White.WithAlpha(0);

        var center = mesh.AddVertex(rect.Center, Vector2.Zero, solid);
        var innerStart = mesh.VertexCount;
        Outline(mesh, inner, innerRadius, segments, solid);
        var count = mesh.VertexCount - innerStart;
        var outerStart = mesh.VertexCount;
        if (half > 0) Outline(mesh, outer, outerRadius, segments, clear);

        for (var i = 0; i < count; i++)
        {
            var a = innerStart + i;
            var b = innerStart + (i + 1) % count;
            mesh.AddTriangle(center, a, b);
            if (half <= 0) continue;
            var oa = outerStart + i;
            var ob = outerStart + (i + 1) % count;
            mesh.AddTriangle(a, oa, ob);
            mesh.AddTriangle(ob, b, a);
        }
    }

    // Four quarter circles, counter-clockwise from the upper-right corner; always the same vertex count
    // for a given segment number, so the inner and outer outlines pair up.
    private static void Outline(MeshData mesh, Rect r, float radius, int segments, Color color)
    {
        var corners = new[]
        {
            (new Vector2(r.XMax - radius, r.YMax - radius), 0f),
            (new Vector2(r.XMin + radius, r.YMax - radius), 90f),
            (new Vector2(r.XMin + radius, r.YMin + radius), 180f),
            (new Vector2(r.XMax - radius, r.YMin + radius), 270f),
        };
        foreach (var (c, start) in corners)
            for (var i = 0; i <= segments; i++)
            {
                var a = (start + 90f * i / segments) * Mathf.Deg2Rad;
                mesh.AddVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, Vector2.Zero, color);
            }
    }
}
