namespace QzKit;

/// <summary>Clamping, interpolation and growth for number types the engine's maths lacks.</summary>
public static class MathfExt
{
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static double Clamp(double value, double min, double max) => value < min ? min : value > max ? max : value;

    public static decimal Clamp(decimal value, decimal min, decimal max) => value < min ? min : value > max ? max : value;

    /// <summary>Linear interpolation between <paramref name="a"/> and <paramref name="b"/>, t clamped to 0..1.</summary>
    public static double Lerp(double a, double b, double t) => a + (b - a) * Clamp(t, 0d, 1d);

    /// <summary><paramref name="value"/> grown by <paramref name="percent"/> per cent, <paramref name="times"/> times over.</summary>
    public static double Grow(double value, double percent, int times = 1) => value * Math.Pow(1d + percent / 100d, times);
}
