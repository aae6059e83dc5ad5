using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The contrast ratio of the web accessibility guidelines between two colours as shown (the scene's
/// colours are sRGB values): 1 for equal colours up to 21 for black on white; ordinary text wants 4.5.
/// </summary>
public static class ColorContrast
{
    /// <summary>The ratio for normal-size text to count as readable.</summary>
    public const double TextMinimum = 4.5;

    /// <summary>The contrast ratio between two opaque colours.</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static double RelativeLuminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
