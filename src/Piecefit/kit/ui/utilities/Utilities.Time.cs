using Engine;

namespace Vorn;

public static partial class Utilities
{
    /// <summary>The wall clock the kit reads: the engine's, so a test that fakes it there fakes it here.</summary>
    public static TimeProvider TimeProvider => WallClock.Provider;

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, fractions kept.</summary>
    public static double SystemTimeInMilliseconds =>
        (WallClock.UtcNow - DateTimeOffset.UnixEpoch).TotalMilliseconds;

    /// <summary>"mm:ss" for a number of seconds: whole minutes and the remaining whole seconds, two digits each.</summary>
    public static string FormatTimer(float seconds)
    {
        var total = (int)MathF.Floor(MathF.Max(0f, seconds));
        return string.Format("{0}:{1}", (total / 60).ToString("00"), (total % 60).ToString("00"));
    }
}
