namespace Engine;

/// <summary>Frame time of the running world: scaled game time and unscaled real time, in seconds.</summary>
public static class Time
{
    private static FrameClock Clock => World.Current.Clock;

    /// <summary>Scaled seconds the last frame took.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds the last frame took, regardless of the time scale.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float GameTime => (float)Clock.Time;

    /// <summary>Unscaled seconds since the world started.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Unscaled seconds since start-up; the same clock as <see cref="UnscaledTime"/>.</summary>
    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;

    /// <summary>Multiplier from real to game time; 0 stops scaled time.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Number of frames begun so far.</summary>
    public static int FrameCount => Clock.FrameCount;
}
