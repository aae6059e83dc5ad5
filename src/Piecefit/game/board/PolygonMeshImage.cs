using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// A piece drawn as its triangles, stretched over the element's rectangle, each corner coloured by the
/// gradient at its place on the solved board. The board's default piece graphic. It has no texture, so
/// with outlines on it draws the outline but no fill pattern.
/// </summary>
public sealed class PolygonMeshImage : Graphic, IPolygonImage
{
    private PolygonData? polygon;
    private int gridSize = 1;
    private (Color From, Color To) gradient = (Color.White, Color.White);
    private bool refused;
    private bool outlined;

    /// <inheritdoc />
    public bool Refused
    {
        get => refused;
        set
        {
            if (refused == value) return;
            refused = value;
            SetVerticesDirty();
        }
    }

    /// <inheritdoc />
    public void SetOutline(bool on, int pattern)
    {
        if (outlined == on) return;
        outlined = on;
        SetVerticesDirty();
    }

    /// <inheritdoc />
    public Graphic Graphic => this;

    /// <inheritdoc />
    public bool ShadowOn
    {
        get => Element.GetComponent<Shadow>() is { Enabled: true };
        set
        {
            if (Element.GetComponent<Shadow>() is { } shadow) shadow.Enabled = value;
        }
    }

    /// <summary>A template of a piece image with a shadow, for boards that are given none.</summary>
    public static Element CreateTemplate()
    {
        var template = Element.CreateTemplate("polygon_image");
        template.AddComponent<PolygonMeshImage>();
        template.AddComponent<Shadow>();
        return template;
    }

    /// <inheritdoc />
    public void SetPolygon(PolygonData polygonData, int boardGridSize, (Color From, Color To) pieceGradient)
    {
        polygon = polygonData;
        gridSize = Math.Max(1, boardGridSize);
        gradient = pieceGradient;
        refused = false;
        SetVerticesDirty();
    }

    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        if (polygon is null) return;
        var b = polygon.gridBounds;
        if (b.Width <= 0f || b.Height <= 0f) return;
        foreach (var t in polygon.triangles)
        {
            var i0 = AddCorner(mesh, rect, b, t.p1);
            var i1 = AddCorner(mesh, rect, b, t.p2);
            var i2 = AddCorner(mesh, rect, b, t.p3);
            mesh.AddTriangle(i0, i1, i2);
        }
        if (!outlined) return;
        var ink = PolygonImage.OutlineColor.WithAlpha(Color.A);
        var width = 0.08f;
        foreach (var (a, c, inward) in PieceOutline.Edges(polygon))
        {
            var v = mesh.VertexCount;
            foreach (var p in new[] { a, c, c + inward * width, a + inward * width })
                mesh.AddVertex(rect.Min + new Vector2(p.X / b.Width, p.Y / b.Height) * rect.Size, Vector2.Zero, ink);
            mesh.AddTriangle(v, v + 1, v + 2);
            mesh.AddTriangle(v, v + 2, v + 3);
        }
    }

    private int AddCorner(MeshData mesh, Rect rect, Rect bounds, Vector2 p)
    {
        var n = new Vector2(p.X / bounds.Width, p.Y / bounds.Height);
        var position = rect.Min + n * rect.Size;
        var onBoard = new Vector2((bounds.X + p.X) / gridSize, (bounds.Y + p.Y) / gridSize);
        var fill = refused ? PolygonImage.RefusalColor : PieceGradients.ColorAt(gradient, onBoard.X, onBoard.Y);
        return mesh.AddVertex(position, n, fill * Color);
    }

    public override bool HitTest(Vector2 screenPoint) => false;
}
