using System.Collections;
using Piecefit.Engine;

namespace Vorn;

/// <summary>
/// A number driven from one value to another over scaled frame time, as a routine. The first value is
/// applied at once, so an animation never shows a stale frame.
/// </summary>
internal static class Tween
{
    /// <summary>No easing.</summary>
    public static float Linear(float t) => t;

    /// <summary>Slow start, cubic.</summary>
    public static float EaseIn(float t) => t * t * t;

    /// <summary>Slow end, cubic.</summary>
    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>Eased value at time <paramref name="t"/> in [0, 1] between two values, not clamped.</summary>
    public static float Lerp(float from, float to, float t, Func<float, float> ease) => from + ease(t) * (to - from);

    /// <summary>Runs the tween: applies the value every frame and calls <paramref name="finished"/> at the end.</summary>
    public static IEnumerator Run(float from, float to, float duration, Func<float, float> ease, Action<float> apply, Action? finished = null)
    {
        apply(Lerp(from, to, duration <= 0f ? 1f : 0f, ease));
        yield return null;
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            var t = duration <= 0f ? 1f : Math.Min(elapsed, duration) / duration;
            apply(Lerp(from, to, t, ease));
            if (duration <= elapsed) break;
            yield return null;
        }
        finished?.Invoke();
    }
}
