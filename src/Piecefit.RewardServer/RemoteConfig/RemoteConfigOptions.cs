namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>Limits of the remote-config service; the standalone server reads them from its configuration.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>Fetches one app instance may make per <see cref="FetchWindow"/> before it gets 429.</summary>
    public int FetchesPerWindow { get; init; } = 20;

    /// <summary>The window of the fetch rate.</summary>
    public TimeSpan FetchWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long the update address holds a request open before answering 204.</summary>
    public TimeSpan LongPollTimeout { get; init; } = TimeSpan.FromSeconds(50);

    /// <summary>The longest hold of the update address, in seconds: an hour, well inside what a timer can wait.</summary>
    public const int MaxLongPollSeconds = 3600;

    /// <summary>Options from configuration keys "remoteConfigFetchesPerMinute" and "remoteConfigPollSeconds"; a value out of range keeps the default.</summary>
    public static RemoteConfigOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new RemoteConfigOptions();
        if (int.TryParse(configuration["remoteConfigFetchesPerMinute"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var perMinute) && perMinute > 0)
            options = options with { FetchesPerWindow = perMinute };
        if (double.TryParse(configuration["remoteConfigPollSeconds"], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var poll) && poll > 0 && poll <= MaxLongPollSeconds)
            options = options with { LongPollTimeout = TimeSpan.FromSeconds(poll) };
        return options;
    }
}
