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

    // Room around each glyph in an atlas, as Raylib's own font loading leaves it.
    private const int GlyphPadding = 4;

    private readonly byte[] _data;
    private readonly float[] _advance;
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int _fallbackIndex;
    private readonly Dictionary<int, (Font Font, long LastUsed)> _atlases = new();
    private readonly Dictionary<int, Task<Rasterised>> _prepared = new();
    private long _frame;
    private bool _asRaylibLoadsThem;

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

    /// <summary>The whole pixel size of the atlas that text drawn at <paramref name="pixelSize"/> uses.</summary>
    private static int AtlasSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, MaxAtlasSize);

    /// <summary>The atlas for a pixel size, rasterised on first use (needs the window's GL context).</summary>
    public Font AtlasFor(float pixelSize)
    {
        var size = AtlasSize(pixelSize);
        if (_atlases.TryGetValue(size, out var a))
        {
            _atlases[size] = (a.Font, _frame);
            return a.Font;
        }
        var ready = _prepared.Remove(size, out var pending) ? pending.GetAwaiter().GetResult() : default;
        if (_asRaylibLoadsThem)
        {
            ready.Free(GlyphSet.Codepoints.Length);
            ready = default;
        }
        else if (!ready.IsValid)
        {
            ready = Rasterise(size);
        }
        Font font;
        if (ready.IsValid)
        {
            // What Raylib's font loading does after rasterising: the atlas image becomes the texture
            // (here its coverage alone, see FontAtlas).
            font = new Font
            {
                BaseSize = size,
                GlyphCount = GlyphSet.Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = ready.Glyphs,
                Recs = ready.Recs,
                Texture = FontAtlas.Upload(ready.Atlas),
            };
            Raylib.UnloadImage(ready.Atlas);
        }
        else
        {
            font = Raylib.LoadFontFromMemory(".ttf", _data, size, GlyphSet.Codepoints, GlyphSet.Codepoints.Length);
            FreeGlyphImages(font);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[size] = (font, _frame);
        AtlasChanges++;
        return font;
    }

    /// <summary>
    /// Starts rasterising the atlas for a pixel size on a worker, on the CPU alone, so that its first
    /// use only uploads it: for the first frame, whose texts are known before the window has a GL
    /// context. Called on the thread that owns the face, like <see cref="AtlasFor"/>.
    /// </summary>
    public void Prepare(float pixelSize)
    {
        var size = AtlasSize(pixelSize);
        if (_atlases.ContainsKey(size) || _prepared.ContainsKey(size)) return;
        _prepared[size] = Task.Run(() => Rasterise(size));
    }

    /// <summary>The glyphs and the packed atlas image at a size, as Raylib's font loading makes them; no GL.</summary>
    private Rasterised Rasterise(int size)
    {
        var count = GlyphSet.Codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = _data)
        fixed (int* cps = GlyphSet.Codepoints)
            glyphs = Raylib.LoadFontData(bytes, _data.Length, size, cps, count, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        FontAtlas.KeepCoverageOnly(ref atlas);
        // Only the atlas is drawn from (see FreeGlyphImages).
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        return new Rasterised(glyphs, recs, atlas);
    }

    /// <summary>An atlas rasterised ahead: its glyphs, their rectangles and the atlas image, all native memory.</summary>
    private readonly struct Rasterised(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Raylib_cs.Image Atlas { get; } = atlas;

        public bool IsValid => Glyphs != null;

        public void Free(int count)
        {
            if (!IsValid) return;
            Raylib.UnloadFontData(Glyphs, count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    // Raylib keeps a bitmap of every glyph beside the atlas texture, for drawing text into images on the
    // CPU; everything here draws from the texture, so the bitmaps go at once (the font's own unload
    // then frees nothing twice: freeing a null pointer does nothing).
    private static void FreeGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.MemFree(font.Glyphs[i].Image.Data);
            font.Glyphs[i].Image.Data = null;
        }
    }

    /// <summary>
    /// Frees every atlas, made or prepared; the next use makes it again, the way Raylib's own font loading
    /// makes it, so a picture drawn after this checks the atlases made here against Raylib's.
    /// </summary>
    public void FreeAtlases()
    {
        _asRaylibLoadsThem = true;
        if (_atlases.Count > 0) AtlasChanges++;
        Dispose();
    }

    /// <summary>Frees every atlas.</summary>
    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
        foreach (var p in _prepared.Values) p.GetAwaiter().GetResult().Free(GlyphSet.Codepoints.Length);
        _prepared.Clear();
    }

    public override string ToString() => new StringBuilder("FontFace ").Append(Name).ToString();
}
