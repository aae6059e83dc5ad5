using Engine;

namespace Vorn;

/// <summary>Perceptual colour difference (CIE76 ΔE*ab) of sRGB colours through CIE L*a*b*.</summary>
public static class ColorUtils
{
    /// <summary>Euclidean distance of the two colours in L*a*b*; alpha is ignored.</summary>
    public static float GetColorDiff(Color color1, Color color2)
    {
        RGBToLAB(color1, out var l1, out var a1, out var b1);
        RGBToLAB(color2, out var l2, out var a2, out var b2);
        var dl = l1 - l2;
        var da = a1 - a2;
        var db = b1 - b2;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>sRGB to L*a*b* under the D65 white.</summary>
    public static void RGBToLAB(Color color, out float l, out float a, out float b)
    {
        RGBToXYZ(color, out var x, out var y, out var z);
        XYZToLAB(x * 100f, y * 100f, z * 100f, out l, out a, out b);
    }

    /// <summary>sRGB to CIE XYZ (0..1 scale) under the D65 white.</summary>
    public static void RGBToXYZ(Color color, out float x, out float y, out float z)
    {
        var r = RGBToXYZHelper(color.R);
        var g = RGBToXYZHelper(color.G);
        var b = RGBToXYZHelper(color.B);
        x = 0.412453f * r + 0.35758f * g + 0.180423f * b;
        y = 0.212671f * r + 0.71516f * g + 0.072169f * b;
        z = 0.019334f * r + 0.119193f * g + 0.950227f * b;
    }

    /// <summary>CIE XYZ (0..100 scale) to L*a*b*.</summary>
    public static void XYZToLAB(float x, float y, float z, out float l, out float a, out float b)
    {
        var fx = XYZToLABHelper(x / 95.047f);
        var fy = XYZToLABHelper(y / 100f);
        var fz = XYZToLABHelper(z / 108.883f);
        l = 116f * fy - 16f;
        a = 500f * (fx - fy);
        b = 200f * (fy - fz);
    }

    /// <summary>Decodes one sRGB channel to linear light.</summary>
    public static float RGBToXYZHelper(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    /// <summary>The L*a*b* companding function.</summary>
    public static float XYZToLABHelper(float value) =>
        value > 0.008856f ? MathF.Pow(value, 1f / 3f) : 7.787f * value + 0.13793103f;
}
