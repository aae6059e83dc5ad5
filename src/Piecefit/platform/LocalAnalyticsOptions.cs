namespace QzKit;

/// <summary>Where the stand-in analytics keeps its log and queue and where it uploads them.</summary>
public sealed record LocalAnalyticsOptions
{
    /// <summary>Folder of events.log, queue.json and user-properties.json.</summary>
    public string Directory { get; init; } = "";

    /// <summary>Base address of the analytics sink; empty keeps everything on disk.</summary>
    public string ServiceHost { get; init; } = "";

    public string AppId { get; init; } = "";

    public string AppInstanceId { get; init; } = "";

    /// <summary>Real seconds between two uploads.</summary>
    public float UploadIntervalSeconds { get; init; } = 30f;

    /// <summary>The most events kept waiting for upload; beyond it the oldest are dropped.</summary>
    public int MaxQueuedEvents { get; init; } = 1000;

    /// <summary>The most events sent in one upload.</summary>
    public int MaxBatch { get; init; } = 100;

    public int RequestTimeoutSeconds { get; init; } = 30;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public Func<bool> IsNetworkReachable { get; init; } = static () => true;
}
