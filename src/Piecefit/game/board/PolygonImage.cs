using System.Numerics;
using Engine;
using EColor = Engine.Color;

namespace Vorn.Piecefit;

/// <summary>
/// One piece drawn from its triangles. Its texture spans the whole board, so each piece shows the part of
/// the gradient lying under its solution position wherever it is dragged.
/// </summary>
public class PolygonImage : MeshImage, IPolygonImage
{
    // Cells per board side when the board drives the piece; the mesh then follows the element's rectangle.
    private int boardGridSize;
    private (EColor From, EColor To)? textureGradient;

    /// <summary>Width of the gradient texture in pixels.</summary>
    public const int gradientWidth = 256;

    /// <summary>Height of the gradient texture in pixels.</summary>
    public const int gradientHeight = 256;

    /// <summary>Grid units to local units.</summary>
    public float scale = 1f;

    /// <summary>The piece shown.</summary>
    public PolygonData? polygonData;

    /// <summary>Side of the board in local units.</summary>
    public float boardSize;

    /// <summary>Texture size scaled so its shorter side covers the board.</summary>
    public Vector2 scaledTextureSize;

    /// <summary>The texture made by <see cref="GenerateGradientTexture"/>, released with the image.</summary>
    public Texture? gradientTexture;

    /// <summary>The drop shadow, when the piece has one.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public Shadow? shadow => GetComponent<Shadow>();
#pragma warning restore IDE1006

    /// <summary>Shows a piece at a scale on a board of a given size.</summary>
    public void Setup(PolygonData polygonData, float scale, float boardSize)
    {
        this.polygonData = polygonData;
        this.scale = scale;
        this.boardSize = boardSize;
        var b = polygonData.gridBounds;
        Element.SizeDelta = new Vector2(b.Width * scale, b.Height * scale);
        var tex = MainTexture;
        var k = boardSize / Math.Max(1, Math.Min(tex.Width, tex.Height));
        scaledTextureSize = new Vector2(tex.Width * k, tex.Height * k);
        SetVerticesDirty();
    }

    /// <inheritdoc />
    public Graphic Graphic => this;

    /// <inheritdoc />
    public bool ShadowOn
    {
        get => shadow is { Enabled: true };
        set => ToggleShadow(value);
    }

    /// <summary>
    /// The board's way in: shows the piece with the gradient; the scale follows the size the board gives
    /// the element, so the same piece serves in the tray, under the pointer and on the board.
    /// </summary>
    public void SetPolygon(PolygonData polygon, int gridSize, (EColor From, EColor To) gradient)
    {
        if (gradientTexture is null || gradientTexture.IsReleased || textureGradient != gradient)
        {
            GenerateGradientTexture(gradient);
            textureGradient = gradient;
        }
        boardGridSize = Math.Max(1, gridSize);
        polygonData = polygon;
        SetVerticesDirty();
    }

    protected override void PopulateMesh(MeshData mesh, Rect rect)
    {
        if (polygonData is null) return;
        var b = polygonData.gridBounds;
        if (boardGridSize > 0 && b.Width > 0f) FollowRect(rect, b);
        var size = new Vector2(b.Width * scale, b.Height * scale);
        var offset = Element.Pivot * size;
        var tw = scaledTextureSize.X <= 0f ? 1f : scaledTextureSize.X;
        var th = scaledTextureSize.Y <= 0f ? 1f : scaledTextureSize.Y;
        foreach (var tri in polygonData.triangles)
        {
            var v = mesh.VertexCount;
            foreach (var p in new[] { tri.p1, tri.p2, tri.p3 })
            {
                var local = p * scale;
                var uv = new Vector2(
                    (local.X + b.X * scale + (tw - boardSize) / 2f) / tw,
                    (local.Y + b.Y * scale + (th - boardSize) / 2f) / th);
                mesh.AddVertex(local - offset, uv, Color);
            }
            mesh.AddTriangle(v, v + 1, v + 2);
        }
    }

    private void FollowRect(Rect rect, Rect bounds)
    {
        var s = rect.Width / bounds.Width;
        if (s <= 0f) return;
        scale = s;
        boardSize = boardGridSize * s;
        var tex = MainTexture;
        var k = boardSize / Math.Max(1, Math.Min(tex.Width, tex.Height));
        scaledTextureSize = new Vector2(tex.Width * k, tex.Height * k);
    }

    /// <summary>Makes the board-wide diagonal gradient texture, top-left to bottom-right, and uses it.</summary>
    public void GenerateGradientTexture((EColor From, EColor To) gradient)
    {
        gradientTexture?.Release();
        var tex = new Texture(gradientWidth, gradientHeight, "piece_gradient")
        {
            Filter = FilterMode.Bilinear,
            Wrap = WrapMode.Clamp,
        };
        for (var y = 0; y < gradientHeight; y++)
            for (var x = 0; x < gradientWidth; x++)
                tex.SetPixel(x, y, EColor.Lerp(gradient.From, gradient.To, ((255 - y) + x) / 510f));
        tex.Apply();
        gradientTexture = tex;
        Texture = tex;
    }

    /// <summary>Turns the drop shadow on or off, when there is one.</summary>
    public void ToggleShadow(bool on)
    {
        if (shadow is { } s) s.Enabled = on;
    }

    public override bool HitTest(Vector2 screenPoint) => false;

    protected override void OnDestroy()
    {
        gradientTexture?.Release();
        gradientTexture = null;
        textureGradient = null;
    }
}
