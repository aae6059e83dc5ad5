using Engine;
using StbImageWriteSharp;

namespace Piecefit.LevelGen;

/// <summary>An RGBA picture in memory, row 0 at the top, that can be saved as PNG.</summary>
public sealed class RgbaImage
{
    /// <summary>A picture filled with one colour.</summary>
    public RgbaImage(int width, int height, Color fill)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Set(x, y, fill);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Paints one pixel; points outside are ignored.</summary>
    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>The colour of one pixel.</summary>
    public Color Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Writes the picture as PNG.</summary>
    public void WritePng(Stream stream) =>
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
}
