using Piecefit.Engine;

namespace Piecefit.Desktop.Demo;

/// <summary>Textures the demo makes in code: a checkerboard and a diagonal colour ramp.</summary>
internal static class DemoTextures
{
    /// <summary>A two-colour checkerboard of 8 × 8 squares, sampled without smoothing.</summary>
    public static Texture Checker(Color a, Color b, int size = 64)
    {
        var t = new Texture(size, size, "demo-checker") { Filter = FilterMode.Point };
        var cell = size / 8;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A ramp from <paramref name="from"/> at the lower-left to <paramref name="to"/> at the upper-right, with faint stripes.</summary>
    public static Texture Ramp(Color from, Color to, int size = 128)
    {
        var t = new Texture(size, size, "demo-ramp");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var k = (x + y) / (2f * (size - 1));
                var c = Color.Lerp(from, to, k);
                if ((x + 2 * y) % 24 < 3) c = Color.Lerp(c, Color.White, 0.25f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
