using System.Numerics;

namespace Engine;

/// <summary>Which way a partly filled image fills.</summary>
public enum FillDirection
{
    /// <summary>Fills from the left edge to the right.</summary>
    LeftToRight,
    /// <summary>Fills from the bottom edge to the top.</summary>
    BottomToTop,
}

/// <summary>
/// A rectangle drawn in a colour, optionally textured, optionally with rounded corners, optionally
/// filled only in part (progress bars).
/// </summary>
public class Image : Graphic
{
    private Texture? _texture;
    private float _cornerRadius;
    private float _fillAmount = 1f;
    private FillDirection _fillDirection;
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>The texture to draw; null draws the solid colour.</summary>
    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override Texture MainTexture => _texture ?? Texture.White;

    /// <summary>Radius of the rounded corners in local units; 0 for sharp corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { _cornerRadius = Math.Max(0, value); SetVerticesDirty(); }
    }

    /// <summary>The part of the texture drawn, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { _uvRect = value; SetVerticesDirty(); }
    }

    /// <summary>Fraction of the rectangle drawn (0..1), for bars that fill.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = Mathf.Clamp01(value); SetVerticesDirty(); }
    }

    /// <summary>The direction a partial fill grows in.</summary>
    public FillDirection FillDirection
    {
        get => _fillDirection;
        set { _fillDirection = value; SetVerticesDirty(); }
    }

    /// <inheritdoc />
    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        if (_fillAmount < 1f)
        {
            rect = _fillDirection == FillDirection.LeftToRight
                ? rect with { Width = rect.Width * _fillAmount }
                : rect with { Height = rect.Height * _fillAmount };
            if (rect.Width <= 0 || rect.Height <= 0) return;
        }
        var radius = MathF.Min(_cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0.01f)
        {
            mesh.AddQuad(rect, _uvRect, Color);
            return;
        }
        AddRounded(mesh, rect, radius);
    }

    private void AddRounded(MeshData mesh, Rect rect, float radius)
    {
        // A rounded rectangle is convex: a fan from its centre over the outline covers it exactly.
        var segments = Math.Clamp((int)(radius / 2f), 4, 16);
        var center = mesh.AddVertex(rect.Center, UvAt(rect, rect.Center), Color);
        var corners = new[]
        {
            (new Vector2(rect.XMax - radius, rect.YMax - radius), 0f),
            (new Vector2(rect.XMin + radius, rect.YMax - radius), 90f),
            (new Vector2(rect.XMin + radius, rect.YMin + radius), 180f),
            (new Vector2(rect.XMax - radius, rect.YMin + radius), 270f),
        };
        var first = mesh.VertexCount;
        foreach (var (c, start) in corners)
            for (var i = 0; i <= segments; i++)
            {
                var a = (start + 90f * i / segments) * Mathf.Deg2Rad;
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                mesh.AddVertex(p, UvAt(rect, p), Color);
            }
        var last = mesh.VertexCount - 1;
        for (var i = first; i < last; i++) mesh.AddTriangle(center, i, i + 1);
        mesh.AddTriangle(center, last, first);
    }

    private Vector2 UvAt(Rect rect, Vector2 p)
    {
        var n = new Vector2((p.X - rect.XMin) / rect.Width, (p.Y - rect.YMin) / rect.Height);
        return new Vector2(_uvRect.X + n.X * _uvRect.Width, _uvRect.Y + n.Y * _uvRect.Height);
    }
}
