using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list into the letterboxed game area: each graphic's triangles transformed to
/// the window, colours multiplied by the state tint and the visibility groups' alpha, masks as scissor
/// rectangles, drop shadows under their graphic, texts from the font atlases. It only reads the scene.
/// </summary>
internal sealed class SceneRenderer
{
    // Taps of the blurred shadow of graphics that are not plain rectangles: centre and a ring of eight.
    private static readonly Vector2[] BlurTaps = BuildTaps();

    // Slots of a graphic's kept vertices: its mesh, its soft shadow, then one per blur tap.
    private const int MeshSlot = 0;
    private const int ShadowSlot = 1;
    private const int FirstTapSlot = 2;

    private readonly GpuTextures _textures;
    private readonly TextPainter? _text;
    private readonly MeshData _shadowMesh = new();
    private readonly ConditionalWeakTable<Graphic, CachedVertices[]> _kept = new();
    private readonly ConditionalWeakTable<Text, KeptText[]> _keptText = new();

    public SceneRenderer(GpuTextures textures, FontLibrary? fonts)
    {
        _textures = textures;
        _text = fonts is null ? null : new TextPainter(fonts);
    }

    /// <summary>Draws the items in order into the sink.</summary>
    public void Draw(IReadOnlyList<DrawItem> items, in Letterbox box, ITriangleSink sink)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            if (item.GroupAlpha <= 0f) continue;
            var (sx, sy, sw, sh) = box.ScissorFor(item.Clip);
            if (sw <= 0 || sh <= 0) continue;
            sink.SetScissor(sx, sy, sw, sh);

            if (item.Shadow is { Enabled: true } shadow) DrawShadow(g, shadow, item.GroupAlpha, box, sink);

            var tint = g.StateTint;
            if (g is Text text)
            {
                var c = text.Color * tint;
                _text?.Draw(text, ToBytes(c, item.GroupAlpha), Vector2.Zero, box, sink, KeptText(text, 0));
            }
            else
            {
                var mesh = g.GetMesh();
                DrawMesh(mesh, g.MeshStamp, Kept(g, MeshSlot), g.Element.LocalToWorld, _textures.Resolve(g.MainTexture), tint, item.GroupAlpha, Vector2.Zero, box, sink);
            }
        }
    }

    private void DrawShadow(Graphic g, Shadow shadow, float groupAlpha, in Letterbox box, ITriangleSink sink)
    {
        var alpha = shadow.EffectColor.A * groupAlpha * g.Color.A * g.StateTint.A;
        if (alpha <= 0f) return;
        var colour = shadow.EffectColor.WithAlpha(1f);
        var m = g.Element.LocalToWorld;

        if (g is Image { Texture: null } image)
        {
            var imageMesh = image.GetMesh();
            var kept = Kept(g, ShadowSlot);
            var shape = new Vector2(image.CornerRadius, shadow.Softness);
            if (kept.Matches(image.MeshStamp, m, colour, alpha, shadow.EffectDistance, false, 0, box, shape))
            {
                Replay(kept, sink);
                return;
            }
            var bounds = Bounds(imageMesh);
            if (bounds is not { } r) return;
            SoftShadowMesh.Build(_shadowMesh, r, image.CornerRadius, shadow.Softness);
            DrawMesh(_shadowMesh, image.MeshStamp, kept, m, 0, colour, alpha, shadow.EffectDistance, box, sink, shape: shape);
            return;
        }

        // Any other shape: stacked copies spread over the softness approximate a blur of its silhouette.
        var taps = shadow.Softness > 0.01f ? BlurTaps.Length : 1;
        var tapAlpha = 1f - MathF.Pow(1f - Math.Clamp(alpha, 0f, 0.999f), 1f / taps);
        for (var t = 0; t < taps; t++)
        {
            var offset = shadow.EffectDistance + BlurTaps[t] * (shadow.Softness / 2f);
            if (g is Text text)
                _text?.Draw(text, ToBytes(colour, tapAlpha), offset, box, sink, KeptText(text, 1 + t));
            else
            {
                var mesh = g.GetMesh();
                DrawMesh(mesh, g.MeshStamp, Kept(g, FirstTapSlot + t), m, _textures.Resolve(g.MainTexture), colour, tapAlpha, offset, box, sink, colourOnly: true);
            }
        }
    }

    // The text's kept quads: slot 0 for itself, 1 + tap for each blur tap of its shadow.
    private KeptText KeptText(Text text, int slot)
    {
        var slots = _keptText.GetValue(text, static _ => new KeptText[1 + BlurTaps.Length]);
        return slots[slot] ??= new KeptText();
    }

    // The graphic's kept vertices for one way of drawing it.
    private CachedVertices Kept(Graphic g, int slot)
    {
        var slots = _kept.GetValue(g, static _ => new CachedVertices[FirstTapSlot + BlurTaps.Length]);
        return slots[slot] ??= new CachedVertices();
    }

    /// <summary>
    /// Draws the mesh transformed to the window. The window-space vertices are kept with everything they
    /// were made from (the mesh's stamp, transform, colours, offset, texture, letterbox, shape), and while
    /// none of that changes the kept ones are handed on as they are: the same numbers, so the same pixels.
    /// </summary>
    private static void DrawMesh(MeshData mesh, int stamp, CachedVertices kept, Matrix3x2 m, uint texture, Color tint, float alpha, Vector2 localOffset,
        in Letterbox box, ITriangleSink sink, bool colourOnly = false, Vector2 shape = default)
    {
        if (kept.Matches(stamp, m, tint, alpha, localOffset, colourOnly, texture, box, shape))
        {
            Replay(kept, sink);
            return;
        }
        var indices = mesh.Indices;
        var whole = indices.Count - indices.Count % 3;
        kept.Reset(stamp, m, tint, alpha, localOffset, colourOnly, texture, box, shape, whole);
        if (indices.Count < 3) return;
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        if (!IndicesInRange(indices, positions.Count)) return;
        var top = box.Y + box.Height;
        for (var i = 0; i < whole; i++)
        {
            var v = indices[i];
            var p = Vector2.Transform(positions[v] + localOffset, m);
            var c = colourOnly ? tint.WithAlpha(tint.A * colors[v].A) : colors[v] * tint;
            var uv = uvs[v];
            kept.Add(box.X + p.X, top - p.Y, uv.X, uv.Y, ToBytes(c, alpha));
        }
        Replay(kept, sink);
    }

    private static void Replay(CachedVertices kept, ITriangleSink sink)
    {
        if (kept.Count == 0) return;
        sink.Begin(kept.Texture);
        sink.Vertices(kept.Vertices.AsSpan(0, kept.Count));
        sink.End();
    }

    private static bool IndicesInRange(List<int> indices, int vertexCount)
    {
        foreach (var i in indices)
            if ((uint)i >= (uint)vertexCount) return false;
        return true;
    }

    private static Rect? Bounds(MeshData mesh)
    {
        if (mesh.VertexCount == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static Color32 ToBytes(Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return new Color32(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    private static Vector2[] BuildTaps()
    {
        var taps = new Vector2[9];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            taps[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return taps;
    }
}
