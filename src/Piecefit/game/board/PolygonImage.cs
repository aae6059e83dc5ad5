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
    private int texturePattern = -1;
    private bool refused;
    private bool outlined;
    private int pattern = -1;
    private List<(Vector2 A, Vector2 B, Vector2 Inward)>? outlineEdges;

    /// <summary>The flat colour of a refused ghost.</summary>
    public static readonly EColor RefusalColor = new(0.9f, 0.22f, 0.22f);

    /// <summary>The colour of a piece's outline when outlines are on.</summary>
    public static readonly EColor OutlineColor = new(0.07f, 0.08f, 0.12f);

    /// <summary>Width of the outline, in the piece's own units (it shrinks with the piece in the tray).</summary>
    public float outlineWidth = 6f;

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

    /// <summary>The texture taken by <see cref="GenerateGradientTexture"/>, given back with the image.</summary>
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

    /// <inheritdoc />
    public bool Refused
    {
        get => refused;
        set
        {
            if (refused == value) return;
            refused = value;
            Texture = value ? null : gradientTexture;
        }
    }

    /// <inheritdoc />
    public void SetOutline(bool on, int patternIndex)
    {
        var wanted = on ? patternIndex : -1;
        if (outlined == on && pattern == wanted) return;
        outlined = on;
        pattern = wanted;
        if (textureGradient is { } g) GenerateGradientTexture(g);
        SetVerticesDirty();
    }

    /// <summary>
    /// The board's way in: shows the piece with the gradient; the scale follows the size the board gives
    /// the element, so the same piece serves in the tray, under the pointer and on the board.
    /// </summary>
    public void SetPolygon(PolygonData polygon, int gridSize, (EColor From, EColor To) gradient)
    {
        refused = false;
        if (gradientTexture is null || gradientTexture.IsReleased || textureGradient != gradient || texturePattern != pattern)
        {
            GenerateGradientTexture(gradient);
            textureGradient = gradient;
        }
        else
        {
            Texture = gradientTexture;
        }
        boardGridSize = Math.Max(1, gridSize);
        if (!ReferenceEquals(polygonData, polygon)) outlineEdges = null;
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
        // A refused ghost is drawn nearly opaque: it must read through the faded piece held above it.
        var fill = refused ? RefusalColor.WithAlpha(MathF.Max(Color.A, 0.8f)) : Color;
        Vector2 Uv(Vector2 local) => new(
            (local.X + b.X * scale + (tw - boardSize) / 2f) / tw,
            (local.Y + b.Y * scale + (th - boardSize) / 2f) / th);
        foreach (var tri in polygonData.triangles)
        {
            var v = mesh.VertexCount;
            foreach (var p in new[] { tri.p1, tri.p2, tri.p3 })
            {
                var local = p * scale;
                mesh.AddVertex(local - offset, Uv(local), fill);
            }
            mesh.AddTriangle(v, v + 1, v + 2);
        }
        if (!outlined || scale <= 0f) return;

        // A band just inside every outer edge; its dark colour wins over whatever the texture holds.
        var ink = OutlineColor.WithAlpha(Color.A);
        foreach (var (a, c, inward) in outlineEdges ??= PieceOutline.Edges(polygonData))
        {
            var v = mesh.VertexCount;
            var la = a * scale;
            var lc = c * scale;
            var shift = inward * outlineWidth;
            mesh.AddVertex(la - offset, Uv(la), ink);
            mesh.AddVertex(lc - offset, Uv(lc), ink);
            mesh.AddVertex(lc + shift - offset, Uv(lc + shift), ink);
            mesh.AddVertex(la + shift - offset, Uv(la + shift), ink);
            mesh.AddTriangle(v, v + 1, v + 2);
            mesh.AddTriangle(v, v + 2, v + 3);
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

    /// <summary>
    /// Uses the board-wide diagonal gradient texture, top-left to bottom-right, shared with every piece
    /// of the same gradient; with outlines on, the piece's fill pattern is marked into it.
    /// </summary>
    public void GenerateGradientTexture((EColor From, EColor To) gradient)
    {
        // Taken before the old one is given back, so a texture this image keeps is not made again.
        var previous = gradientTexture;
        gradientTexture = PieceGradientTextures.Acquire(gradient, pattern);
        PieceGradientTextures.Return(previous);
        texturePattern = pattern;
        textureGradient = gradient;
        Texture = refused ? null : gradientTexture;
    }

    /// <summary>Turns the drop shadow on or off, when there is one.</summary>
    public void ToggleShadow(bool on)
    {
        if (shadow is { } s) s.Enabled = on;
    }

    public override bool HitTest(Vector2 screenPoint) => false;

    // A copy shows the same texture and gives it back on its own destroy, so it takes its own share.
    protected override void OnCopied(Component original)
    {
        if (gradientTexture is null || textureGradient is not { } g) return;
        gradientTexture = PieceGradientTextures.Acquire(g, texturePattern);
        Texture = refused ? null : gradientTexture;
    }

    protected override void OnDestroy()
    {
        PieceGradientTextures.Return(gradientTexture);
        gradientTexture = null;
        textureGradient = null;
    }
}
