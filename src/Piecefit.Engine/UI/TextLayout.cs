/*
 * Splits text at "\n", then fills each line greedily word by word using measured widths;
 * Text.PreferredHeight turns the line count into a height.
 */
namespace Engine;

/// <summary>Line breaking shared by layout and the renderer.</summary>
public static class TextLayout
{
    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/>, at spaces where possible.</summary>
    public static List<string> WrapLines(string text, float maxWidth, float fontSize, string? font)
    {
        var lines = new List<string>();
        var measurer = TextMetrics.Current;
        foreach (var paragraph in text.Split('\n'))
        {
            // An infinite width short-circuits the measuring, so only "\n" breaks lines.
            if (float.IsPositiveInfinity(maxWidth) || measurer.MeasureWidth(paragraph, fontSize, font) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The length check keeps a word wider than maxWidth whole. At width 10, one unit
                // per character, "hello big world" gives "hello big" (9), then "world".
                if (current.Length > 0 && measurer.MeasureWidth(candidate, fontSize, font) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            // The loop adds a line only on overflow, so the last is still pending.
            lines.Add(current);
        }
        return lines;
    }
}
