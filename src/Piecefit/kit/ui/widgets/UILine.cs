using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>A drawable thick polyline with round caps and joins, in the element's local coordinates.</summary>
public class UILine : Graphic
{
    private List<Vector2>? _linePoints;

    /// <summary>Half the line's width, and the radius of caps and joins.</summary>
    public float thickness = 4f;

    /// <summary>Triangles in each cap and join; 0 gives square ends and open joins.</summary>
    public int lineRoundness = 6;

    /// <summary>The polyline; call <see cref="LinePointsUpdated"/> after changing it.</summary>
    public List<Vector2> LinePoints => _linePoints ??= new List<Vector2>();

    /// <summary>Replaces the points, dropping each point equal to the one just before it.</summary>
    public void SetPoints(IEnumerable<Vector2> newPoints)
    {
        LinePoints.Clear();
        Vector2? previous = null;
        foreach (var p in newPoints)
        {
            if (previous is { } q && q == p) continue;
            LinePoints.Add(p);
            previous = p;
        }
        LinePointsUpdated();
    }

    /// <summary>Marks the mesh for rebuilding.</summary>
    public void LinePointsUpdated() => SetVerticesDirty();

    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        var p = LinePoints;
        if (p.Count < 2) return;
        Fan(mesh, p[0], p[0] - p[1], 180f);
        var prev = Vector2.Zero;
        for (var i = 0; i < p.Count - 1; i++)
        {
            var a = p[i];
            var b = p[i + 1];
            if (a == b) continue;
            var d = Unit(b - a);
            var n = Unit(Utilities.Rotate(d, -90f)) * thickness;
            var v = mesh.AddVertex(a - n, Vector2.Zero, Color);
            mesh.AddVertex(b - n, Vector2.Zero, Color);
            mesh.AddVertex(b + n, Vector2.Zero, Color);
            mesh.AddVertex(a + n, Vector2.Zero, Color);
            mesh.AddTriangle(v, v + 1, v + 2);
            mesh.AddTriangle(v + 2, v + 3, v);
            if (i >= 1)
            {
                var theta = MathF.Atan2(prev.X * d.Y - prev.Y * d.X, prev.X * d.X + prev.Y * d.Y) * 57.29578f;
                // The previous drawn segment shares its end point with this one's start, a.
                var prevN = Unit(Utilities.Rotate(prev, -90f)) * thickness;
                if (theta > 0f) Join(mesh, a, a + n, a + prevN, theta);
                else if (theta < 0f) Join(mesh, a, a - prevN, a - n, theta);
            }
            prev = d;
        }
        Fan(mesh, p[^1], p[^1] - p[^2], 180f);
    }

    private void Join(MeshData mesh, Vector2 joint, Vector2 c1, Vector2 c2, float theta) =>
        Fan(mesh, joint, (c1 + c2) / 2f - joint, theta);

    private void Fan(MeshData mesh, Vector2 centre, Vector2 direction, float angle)
    {
        if (lineRoundness <= 0) return;
        var u0 = Unit(Utilities.Rotate(direction, angle / 2f));
        var last = u0;
        for (var k = 1; k <= lineRoundness; k++)
        {
            var uk = Unit(Utilities.Rotate(u0, -k * angle / lineRoundness));
            var v = mesh.AddVertex(centre + thickness * last, Vector2.Zero, Color);
            mesh.AddVertex(centre + thickness * uk, Vector2.Zero, Color);
            mesh.AddVertex(centre, Vector2.Zero, Color);
            mesh.AddTriangle(v, v + 1, v + 2);
            last = uk;
        }
    }

    private static Vector2 Unit(Vector2 v)
    {
        var len = v.Length();
        return len <= 0.00001f ? Vector2.Zero : v / len;
    }
}
