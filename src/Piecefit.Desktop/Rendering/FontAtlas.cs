using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// Rasterises a font's glyphs at one pixel size into one atlas texture, as Raylib's own font loader
/// does (the same glyph bitmaps, padding and packing), but keeps only the coverage on the GPU: one byte
/// a texel, read as white with that alpha, where Raylib's loader uploads a constant white channel
/// beside it. Text looks the same and the atlases take half the memory.
/// </summary>
internal static unsafe class FontAtlas
{
    // Raylib's padding around each glyph of a TrueType atlas.
    private const int Padding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static bool _swizzleUnavailable;

    /// <summary>The font at <paramref name="size"/> pixels with its atlas uploaded; needs the window's GL context. Unload with Raylib.UnloadFont.</summary>
    public static Font Load(byte[] data, int size, int[] codepoints)
    {
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, count, FontType.Default);
        // What Raylib's loader falls back to as well (its built-in font); the face checked the file at load.
        if (glyphs == null) return Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, count);

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        // Everything draws from the texture: the glyph bitmaps are not kept (the font's unload then frees
        // nothing twice, freeing a null pointer does nothing).
        for (var i = 0; i < count; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Recs = recs,
            Glyphs = glyphs,
            Texture = Upload(atlas),
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    // The atlas comes as white-and-alpha pairs; the alpha alone goes up, read back as white with it.
    private static Texture2D Upload(Image atlas)
    {
        if (!_swizzleUnavailable && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var texels = atlas.Width * atlas.Height;
            var pairs = (byte*)atlas.Data;
            for (var i = 0; i < texels; i++) pairs[i] = pairs[2 * i + 1];
            var id = Rlgl.LoadTexture(pairs, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id != 0 && ReadAsWhiteWithAlpha(id))
                return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            if (id != 0) Rlgl.UnloadTexture(id);
            // Put the pairs back for the upload as Raylib makes it.
            for (var i = texels - 1; i >= 0; i--)
            {
                pairs[2 * i + 1] = pairs[i];
                pairs[2 * i] = 255;
            }
        }
        return Raylib.LoadTextureFromImage(atlas);
    }

    // Red, green and blue read one and alpha reads the texel's only channel. glTexParameteri comes from the
    // loader raylib filled in for its context, as the frame layer's calls do.
    private static bool ReadAsWhiteWithAlpha(uint texture)
    {
        var texParameteri = TexParameteri();
        if (texParameteri is null)
        {
            _swizzleUnavailable = true;
            return false;
        }
        Rlgl.EnableTexture(texture);
        for (var channel = 0; channel < 3; channel++) texParameteri(GlTexture2D, GlTextureSwizzleR + channel, GlOne);
        texParameteri(GlTexture2D, GlTextureSwizzleR + 3, GlRed);
        Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> TexParameteri()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot))
            return null;
        return (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
    }
}
