using System.Collections.Concurrent;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>Wakes the long polls of an application when its template or one of its instances' staging changes.</summary>
public sealed class TemplateChangeSignal
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waits = new(StringComparer.Ordinal);

    /// <summary>A task that completes at the next change of <paramref name="appId"/>.</summary>
    public Task NextChange(string appId) =>
        _waits.GetOrAdd(appId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    /// <summary>Wakes everything waiting on <paramref name="appId"/>.</summary>
    public void Changed(string appId)
    {
        if (_waits.TryRemove(appId, out var waiting)) waiting.TrySetResult();
    }

    /// <summary>Wakes every waiting poll, as when changes may have been missed; each compares its tag again.</summary>
    public void ChangedAll()
    {
        foreach (var appId in _waits.Keys) Changed(appId);
    }
}
