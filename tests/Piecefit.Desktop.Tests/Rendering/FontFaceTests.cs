/*
 * Loads the default font through FontFace and FontLibrary and checks widths and glyph indices
 * against each other rather than against fixed numbers: scaling, adding up, and falling back for
 * characters and font names that are not there. A font file that cannot be loaded must give null
 * and a log line naming it, not an exception.
 */
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>Font metrics read from the shipped TTF without a window.</summary>
public class FontFaceTests
{
    private static readonly ResourceStore Content = new();

    private static FontFace Default()
    {
        var path = Content.PathOf(FontLibrary.DefaultFont + ".ttf");
        // Fails with the folder that was searched, which says more than a null error in the test
        // that called.
        Assert.True(path is not null && File.Exists(path), $"the default font is not in {Content.ContentRoot}");
        return FontFace.Load(FontLibrary.DefaultFont, path!)!;
    }

    [Fact]
    public void Widths_grow_with_the_text_and_scale_with_the_size()
    {
        var face = Default();
        var w32 = face.MeasureWidth("Piecefit", 32);
        // Loose bounds for eight letters at size 32: more than 64 and less than 256 in total.
        Assert.True(w32 > 32 * 2 && w32 < 32 * 8, $"width {w32}");
        Assert.Equal(w32 * 2, face.MeasureWidth("Piecefit", 64), 3);
        Assert.True(face.MeasureWidth("WWWW", 32) > face.MeasureWidth("iiii", 32));
        // Widths add up, so no kerning is applied between "b" and "c".
        Assert.Equal(face.MeasureWidth("ab", 32) + face.MeasureWidth("cd", 32), face.MeasureWidth("abcd", 32), 3);
    }

    [Fact]
    public void A_character_the_atlas_lacks_is_drawn_and_measured_as_the_fallback()
    {
        var face = Default();
        Assert.Equal(face.GlyphIndex('?'), face.GlyphIndex(0x4E2D));
        Assert.Equal(face.MeasureWidth("?", 40), face.MeasureWidth("\u4E2D", 40), 3);
        // The star U+2605 has a glyph of its own, which shows that the fallback is not used for
        // everything outside ASCII.
        Assert.NotEqual(face.GlyphIndex('?'), face.GlyphIndex('\u2605'));
    }

    [Fact]
    public void A_missing_or_broken_font_file_loads_as_null_with_a_log_line()
    {
        var lines = new List<string>();
        void Sink(LogLevel l, string m) => lines.Add(m);
        // The sink is registered on the shared Log, so the finally block must remove it or later
        // log lines would still land in this list.
        Log.AddSink(Sink);
        try
        {
            var broken = Path.GetTempFileName();
            File.WriteAllText(broken, "not a font");
            Assert.Null(FontFace.Load("fonts/Missing", "/nonexistent/font.ttf"));
            Assert.Null(FontFace.Load("fonts/Broken", broken));
            File.Delete(broken);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.Contains(lines, l => l.Contains("fonts/Missing"));
        Assert.Contains(lines, l => l.Contains("fonts/Broken"));
    }

    [Fact]
    public void The_library_measures_with_the_named_font_and_falls_back_for_unknown_names()
    {
        using var library = FontLibrary.Create(Content)!;
        var regular = library.MeasureWidth("Piecefit", 40, null);
        Assert.True(library.MeasureWidth("Piecefit", 40, "fonts/DejaVuSans-Bold") > regular);
        Assert.Equal(regular, library.MeasureWidth("Piecefit", 40, "fonts/NoSuchFont"), 3);
    }
}
