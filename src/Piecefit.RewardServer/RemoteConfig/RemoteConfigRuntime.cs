using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>What the remote-config handlers share: the store, the limits, the rate limiter, the change signal and each instance's last user properties.</summary>
public sealed class RemoteConfigRuntime(IRemoteConfigStore store, RemoteConfigOptions options, TimeProvider time, ILogger log)
{
    private readonly ConcurrentDictionary<(string App, string Instance), IReadOnlyDictionary<string, string>> _userProperties = new();

    public IRemoteConfigStore Store { get; } = store;

    public RemoteConfigOptions Options { get; } = options;

    public TimeProvider Time { get; } = time;

    public ILogger Log { get; } = log;

    public FetchRateLimiter RateLimiter { get; } = new(options, time);

    public TemplateChangeSignal Changes { get; } = new();

    /// <summary>Cancelled when the server begins to stop, so open long polls answer instead of holding the stop.</summary>
    public CancellationToken Stopping { get; init; }

    /// <summary>The user properties of the instance's last fetch (the update address carries none).</summary>
    public IReadOnlyDictionary<string, string> UserPropertiesOf(string appId, string instanceId) =>
        _userProperties.TryGetValue((appId, instanceId), out var p) ? p : new Dictionary<string, string>();

    /// <summary>Keeps the user properties an instance fetched with.</summary>
    public void RememberUserProperties(string appId, string instanceId, IReadOnlyDictionary<string, string> properties)
    {
        // Bounded: past the limit the table starts over; a forgotten instance's next poll may wake once too often, nothing worse.
        if (_userProperties.Count >= FetchRateLimiter.MaxTracked) _userProperties.Clear();
        _userProperties[(appId, instanceId)] = properties;
    }

    /// <summary>The instance's answer now, or null when the app has no template.</summary>
    public async Task<EffectiveConfig?> EffectiveAsync(string appId, string instanceId, IReadOnlyDictionary<string, string> userProperties, CancellationToken cancellation)
    {
        if (await Store.GetTemplateAsync(appId, cancellation) is not { } template) return null;
        var staged = await Store.GetStagedAsync(appId, instanceId, cancellation);
        return EffectiveConfig.For(template, userProperties, staged);
    }
}
