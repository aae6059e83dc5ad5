using System.Globalization;
using System.Numerics;
using Engine;

namespace QzKit;

/// <summary>Small extensions of the service kit: 2D rotation, element helpers, number text, colours, callbacks.</summary>
public static class Extensions
{
    private const float Deg2Rad = 0.017453292f;
    private static readonly string[] ShortSuffixes = { "", "K", "M", "B", "T" };

    /// <summary><paramref name="v"/> rotated counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        var rad = degrees * Deg2Rad;
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Angle in degrees, counter-clockwise from the x axis, of the direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float LookAtAngle(this Vector2 from, Vector2 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) / Deg2Rad;

    /// <summary>Turns the element so that its x axis points at <paramref name="target"/> (in its parent's space).</summary>
    public static void LookAt2D(this Element element, Vector2 target) =>
        element.LocalRotation = element.LocalPosition.LookAtAngle(target);

    /// <summary>Moves the element by <paramref name="delta"/> in its parent's space.</summary>
    public static void Translate(this Element element, Vector2 delta) => element.AnchoredPosition += delta;

    /// <summary>Activates the element after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void ActivateDelayed(this Element element, float delay) =>
        Routines.ActionDelayed(() => { if (element.Alive()) element.SetActive(true); }, delay);

    /// <summary>Deactivates the element after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void DeactivateDelayed(this Element element, float delay) =>
        Routines.ActionDelayed(() => { if (element.Alive()) element.SetActive(false); }, delay);

    /// <summary>The number with thousands grouped by ",": 1234567 gives "1,234,567".</summary>
    public static string FormatThousands(this long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The number with a short suffix: 1500 gives "1.5K", 2000000 gives "2M".</summary>
    public static string FormatShort(this double value)
    {
        var k = 0;
        var abs = Math.Abs(value);
        while (abs >= 1000d && k < ShortSuffixes.Length - 1)
        {
            abs /= 1000d;
            k++;
        }
        var text = (Math.Sign(value) * Math.Floor(abs * 10d) / 10d).ToString("0.#", CultureInfo.InvariantCulture);
        return text + ShortSuffixes[k];
    }

    /// <summary>The colour with every channel inverted, alpha kept.</summary>
    public static Color Invert(this Color c) => new(1f - c.R, 1f - c.G, 1f - c.B, c.A);

    /// <summary>Calls the callback only when it is set.</summary>
    public static void SafeInvoke(this Action? action) => action?.Invoke();

    /// <summary>Calls the callback with <paramref name="value"/> only when it is set.</summary>
    public static void SafeInvoke<T>(this Action<T>? action, T value) => action?.Invoke(value);
}
