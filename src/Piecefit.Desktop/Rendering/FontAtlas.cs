using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// A font atlas on the GPU as its coverage alone: one byte a texel, read as white with that alpha, where
/// Raylib's own font loading uploads a constant white channel beside it. Text looks the same and the
/// atlases take half the memory. Where the texture swizzle cannot be set, the atlas goes up as Raylib
/// uploads it.
/// </summary>
internal static unsafe class FontAtlas
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static bool _swizzleUnavailable;

    /// <summary>
    /// Keeps only the alpha of an atlas Raylib made (white-and-alpha pairs), in place, in the first half of
    /// its pixels; the image is then marked one byte a texel. CPU only, so it can run on a worker.
    /// </summary>
    public static void KeepCoverageOnly(ref Image atlas)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        var texels = atlas.Width * atlas.Height;
        var pairs = (byte*)atlas.Data;
        for (var i = 0; i < texels; i++) pairs[i] = pairs[2 * i + 1];
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>
    /// The texture of an atlas from <see cref="KeepCoverageOnly"/> (or any other image, uploaded as it
    /// is); needs the window's GL context. The image stays the caller's to unload.
    /// </summary>
    public static Texture2D Upload(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
        if (!_swizzleUnavailable)
        {
            var id = Rlgl.LoadTexture(atlas.Data, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id != 0 && ReadAsWhiteWithAlpha(id))
                return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            if (id != 0) Rlgl.UnloadTexture(id);
        }
        // The pairs back, in the buffer they were made in, for the upload as Raylib makes it.
        var texels = atlas.Width * atlas.Height;
        var pairs = (byte*)atlas.Data;
        for (var i = texels - 1; i >= 0; i--)
        {
            pairs[2 * i + 1] = pairs[i];
            pairs[2 * i] = 255;
        }
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
        return Raylib.LoadTextureFromImage(atlas);
    }

    // Red, green and blue read one and alpha reads the texel's only channel.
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

    private static delegate* unmanaged<int, int, int, void> TexParameteri() =>
        (delegate* unmanaged<int, int, int, void>)RaylibGl.Entry("glTexParameteri");
}
