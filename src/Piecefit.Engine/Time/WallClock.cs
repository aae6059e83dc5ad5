namespace Engine;

/// <summary>
/// Wall-clock time ("now, UTC") as logic reads it: the running world's <see cref="EngineServices.Clock"/>,
/// or the system clock while no world runs (command-line tools). Frame time is <see cref="Time"/>.
/// </summary>
public static class WallClock
{
    /// <summary>The clock in force: the world's when one runs, else the system's.</summary>
    public static TimeProvider Provider => World.HasCurrent ? World.Current.Services.Clock : TimeProvider.System;

    /// <summary>The current instant in UTC.</summary>
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
}
