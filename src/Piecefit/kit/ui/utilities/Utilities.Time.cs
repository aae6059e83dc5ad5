using Piecefit.Engine;

namespace Vorn;

public static partial class Utilities
{
    private static TimeProvider _timeProvider = TimeProvider.System;

    static Utilities() => StaticState.Register(static () => _timeProvider = TimeProvider.System);

    /// <summary>The wall clock the kit reads; tests put a fake one here.</summary>
    public static TimeProvider TimeProvider
    {
        get => _timeProvider;
        set => _timeProvider = value ?? TimeProvider.System;
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, fractions kept.</summary>
    public static double SystemTimeInMilliseconds =>
        (_timeProvider.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds;

    /// <summary>"mm:ss" for a number of seconds: whole minutes and the remaining whole seconds, two digits each.</summary>
    public static string FormatTimer(float seconds)
    {
        var total = (int)MathF.Floor(MathF.Max(0f, seconds));
        return string.Format("{0}:{1}", (total / 60).ToString("00"), (total % 60).ToString("00"));
    }
}
