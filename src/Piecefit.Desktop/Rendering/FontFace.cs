using System.Text;
using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// One TTF font: glyph advances measured once at a large reference size (no window needed, so layout
/// agrees headless and on screen), and glyph atlases rasterised at the exact pixel sizes drawn, so text
/// is crisp at every size and window scale.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>The size advances are measured at; large, so rounding to whole pixels costs nothing visible.</summary>
    public const int ReferenceSize = 128;

    /// <summary>Atlases are never rasterised larger than this; bigger text scales the largest one.</summary>
    public const int MaxAtlasSize = 256;

    private const int MaxAtlases = 24;

    private readonly byte[] _data;
    private readonly float[] _advance;
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int _fallbackIndex;
    private readonly Dictionary<int, (Font Font, long LastUsed)> _atlases = new();
    private long _frame;

    private FontFace(string name, byte[] data, float[] advance)
    {
        Name = name;
        _data = data;
        _advance = advance;
        for (var i = 0; i < GlyphSet.Codepoints.Length; i++) _indexOf[GlyphSet.Codepoints[i]] = i;
        _fallbackIndex = _indexOf[GlyphSet.Fallback];
    }

    /// <summary>Counts atlases made and freed: a different value means some atlas texture came or went.</summary>
    public long AtlasChanges { get; private set; }

    /// <summary>The resource name of the font ("fonts/DejaVuSans").</summary>
    public string Name { get; }

    /// <summary>Reads a TTF file and measures its glyphs; null (with a log line) when it cannot be read.</summary>
    public static FontFace? Load(string name, string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Fonts] font '{name}' could not be read from {path}: {ex.Message}");
            return null;
        }

        // The native reader trusts the table directory; refuse what is plainly no font before it reads past the end.
        if (!LooksLikeFont(data))
        {
            Log.Error($"[Fonts] font '{name}' at {path} is not a TrueType or OpenType font");
            return null;
        }

        var count = GlyphSet.Codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = GlyphSet.Codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, ReferenceSize, cps, count, FontType.Default);
        if (glyphs == null)
        {
            Log.Error($"[Fonts] font '{name}' at {path} is not a readable TrueType font");
            return null;
        }
        var advance = new float[count];
        for (var i = 0; i < count; i++)
            advance[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
        Raylib.UnloadFontData(glyphs, count);
        return new FontFace(name, data, advance);
    }

    private static bool LooksLikeFont(byte[] d)
    {
        if (d.Length < 12) return false;
        var tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        var tables = d[4] << 8 | d[5];
        var known = tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */;
        return known && tables > 0 && d.Length >= 12 + 16 * tables;
    }

    /// <summary>The atlas index of a code point, or of the fallback glyph when the atlas lacks it.</summary>
    public int GlyphIndex(int codepoint) => _indexOf.TryGetValue(codepoint, out var i) ? i : _fallbackIndex;

    /// <summary>How far the pen moves after the glyph, at a font size.</summary>
    public float Advance(int glyphIndex, float fontSize) => _advance[glyphIndex] * fontSize / ReferenceSize;

    /// <summary>Width of one line at a font size.</summary>
    public float MeasureWidth(string line, float fontSize)
    {
        var sum = 0f;
        foreach (var rune in line.EnumerateRunes()) sum += _advance[GlyphIndex(rune.Value)];
        return sum * fontSize / ReferenceSize;
    }

    /// <summary>Counts a frame for atlas eviction; atlases are only freed here, never mid-frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_atlases.Count <= MaxAtlases) return;
        var oldest = _atlases.MinBy(a => a.Value.LastUsed);
        Raylib.UnloadFont(oldest.Value.Font);
        _atlases.Remove(oldest.Key);
        AtlasChanges++;
    }

    /// <summary>The atlas for a pixel size, rasterised on first use (needs the window's GL context).</summary>
    public Font AtlasFor(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, MaxAtlasSize);
        if (_atlases.TryGetValue(size, out var a))
        {
            _atlases[size] = (a.Font, _frame);
            return a.Font;
        }
        var font = FontAtlas.Load(_data, size, GlyphSet.Codepoints);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[size] = (font, _frame);
        AtlasChanges++;
        return font;
    }

    /// <summary>Frees every atlas.</summary>
    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }

    public override string ToString() => new StringBuilder("FontFace ").Append(Name).ToString();
}
