namespace Vorn;

public static partial class Utilities
{
    /// <summary>Cubic ease-in: t³.</summary>
    public static float EaseIn(float t) => t * t * t;

    /// <summary>Cubic ease-out: 1 - (1 - t)³.</summary>
    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }
}
