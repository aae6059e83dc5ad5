using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Draws a text's glyphs as textured quads from the atlas rasterised at the pixel size the text has on
/// screen. Unrotated text lands on whole pixels, so glyphs stay sharp.
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly FontLibrary _fonts;
    private readonly KeptText _scratch = new();

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>
    /// Draws the text in a colour, moved by <paramref name="localOffset"/> (for shadows). With
    /// <paramref name="kept"/>, the quads of the last draw are handed on as they were while the text,
    /// its place, its colour and its atlas are unchanged; the atlas is still asked for every frame, so
    /// its use keeps counting for eviction.
    /// </summary>
    public void Draw(Text text, Color32 color, Vector2 localOffset, in Letterbox box, ITriangleSink sink, KeptText? kept = null)
    {
        if (text.Value.Length == 0 || color.A == 0) return;
        var element = text.Element;
        var rect = element.Rect;
        var m = element.LocalToWorld;
        if (kept is not null && kept.Matches(text, rect, m, color, localOffset, box))
        {
            var size = kept.LaidOutSize * new Vector2(m.M21, m.M22).Length();
            if (_fonts.Face(text.Font).AtlasFor(size).Texture.Id == kept.Atlas)
            {
                Replay(kept, sink);
                return;
            }
        }
        kept?.Invalidate();

        var lines = TextBlockLayout.Layout(text.Value, rect, text.FontSize, text.MinFontSize, text.Alignment, text.Overflow,
            text.Font, text.LineSpacing, _fonts, out var fontSize);

        var pixelsPerUnit = PixelsPerUnit(m);
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit)) return;
        var face = _fonts.Face(text.Font);
        var atlas = face.AtlasFor(fontSize * pixelsPerUnit);
        var k = fontSize / atlas.BaseSize;
        var pad = atlas.GlyphPadding;
        var tw = (float)atlas.Texture.Width;
        var th = (float)atlas.Texture.Height;
        var axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;
        var lineHeight = fontSize * (text.LineSpacing > 0 ? text.LineSpacing : 1f);

        var into = kept ?? _scratch;
        into.Reset(text, rect, m, color, localOffset, box, fontSize, atlas.Texture.Id);
        foreach (var line in lines)
        {
            var pen = line.Left + localOffset.X;
            var emTop = line.Top - (lineHeight - fontSize) / 2f + localOffset.Y;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                if (rune.Value < 32) continue;
                var index = face.GlyphIndex(rune.Value);
                var rec = atlas.Recs[index];
                var glyph = atlas.Glyphs[index];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var x0 = pen + (glyph.OffsetX - pad) * k;
                    var y0 = emTop - (glyph.OffsetY - pad) * k;
                    var w = (rec.Width + 2 * pad) * k;
                    var h = (rec.Height + 2 * pad) * k;
                    var u0 = (rec.X - pad) / tw;
                    var v0 = (rec.Y - pad) / th;
                    var u1 = (rec.X + rec.Width + pad) / tw;
                    var v1 = (rec.Y + rec.Height + pad) / th;
                    Quad(into, m, box, axisAligned, x0, y0, w, h, u0, v0, u1, v1, color);
                }
                pen += face.Advance(index, fontSize);
            }
        }
        Replay(into, sink);
        if (kept is null) _scratch.Invalidate();
    }

    /// <summary>
    /// The pixel size <see cref="Draw"/> asks the font's atlas for, laid out as it lays the text out;
    /// null when the text draws nothing.
    /// </summary>
    public static float? AtlasPixelSize(Text text, FontLibrary fonts)
    {
        if (text.Value.Length == 0) return null;
        TextBlockLayout.Layout(text.Value, text.Element.Rect, text.FontSize, text.MinFontSize, text.Alignment, text.Overflow,
            text.Font, text.LineSpacing, fonts, out var fontSize);
        var pixelsPerUnit = PixelsPerUnit(text.Element.LocalToWorld);
        return pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? fontSize * pixelsPerUnit : null;
    }

    private static float PixelsPerUnit(Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();

    private static void Replay(KeptText kept, ITriangleSink sink)
    {
        sink.Begin(kept.Atlas);
        sink.Vertices(kept.Vertices.AsSpan(0, kept.Count));
        sink.End();
    }

    private static void Quad(KeptText sink, Matrix3x2 m, in Letterbox box, bool snap,
        float x0, float yTop, float w, float h, float u0, float v0, float u1, float v1, Color32 c)
    {
        var tl = box.ScreenToWindow(Vector2.Transform(new Vector2(x0, yTop), m));
        var tr = box.ScreenToWindow(Vector2.Transform(new Vector2(x0 + w, yTop), m));
        var bl = box.ScreenToWindow(Vector2.Transform(new Vector2(x0, yTop - h), m));
        var br = box.ScreenToWindow(Vector2.Transform(new Vector2(x0 + w, yTop - h), m));
        if (snap)
        {
            // Move the quad, not stretch it: whole-pixel corners keep the texels one to one.
            var shift = new Vector2(MathF.Round(tl.X) - tl.X, MathF.Round(tl.Y) - tl.Y);
            tl += shift; tr += shift; bl += shift; br += shift;
        }
        sink.Add(tl.X, tl.Y, u0, v0, c);
        sink.Add(bl.X, bl.Y, u0, v1, c);
        sink.Add(br.X, br.Y, u1, v1, c);
        sink.Add(br.X, br.Y, u1, v1, c);
        sink.Add(tr.X, tr.Y, u1, v0, c);
        sink.Add(tl.X, tl.Y, u0, v0, c);
    }
}
