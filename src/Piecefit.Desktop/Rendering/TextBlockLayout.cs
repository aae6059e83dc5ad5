using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>One laid-out line: its text, the left edge of its first glyph and the top of its line box, in local units.</summary>
internal readonly record struct TextLine(string Text, float Left, float Top);

/// <summary>
/// Places a text's lines in its rectangle: wrapping with the engine's line breaker, shrinking when asked,
/// aligning horizontally per line and vertically as a block.
/// </summary>
internal static class TextBlockLayout
{
    /// <summary>Lays out the text; <paramref name="fontSize"/> returns the size used (smaller after shrinking).</summary>
    public static List<TextLine> Layout(
        string value, Rect rect, float requestedSize, float minSize, TextAnchor alignment, TextOverflow overflow,
        string? font, float lineSpacing, ITextMeasurer measurer, out float fontSize)
    {
        fontSize = Math.Max(1f, requestedSize);
        var spacing = lineSpacing > 0 ? lineSpacing : 1f;
        var lines = Wrap(value, rect, fontSize, overflow, font);
        if (overflow == TextOverflow.Shrink)
        {
            var floor = Math.Clamp(minSize, 1f, fontSize);
            while (fontSize > floor && !Fits(lines, rect, fontSize, spacing, font, measurer))
            {
                fontSize = Math.Max(floor, fontSize - 1f);
                lines = Wrap(value, rect, fontSize, overflow, font);
            }
        }

        var lineHeight = fontSize * spacing;
        var blockHeight = lines.Count * lineHeight;
        var top = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMin + blockHeight,
            _ => rect.Center.Y + blockHeight / 2f,
        };
        var result = new List<TextLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = measurer.MeasureWidth(lines[i], fontSize, font);
            var left = alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
                _ => rect.Center.X - width / 2f,
            };
            result.Add(new TextLine(lines[i], left, top - i * lineHeight));
        }
        return result;
    }

    private static List<string> Wrap(string value, Rect rect, float size, TextOverflow overflow, string? font) =>
        TextLayout.WrapLines(value, overflow == TextOverflow.Overflow ? float.PositiveInfinity : rect.Width, size, font);

    private static bool Fits(List<string> lines, Rect rect, float size, float spacing, string? font, ITextMeasurer measurer) =>
        lines.Count * size * spacing <= rect.Height + 0.01f
        && lines.All(l => measurer.MeasureWidth(l, size, font) <= rect.Width + 0.01f);
}
