using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The real-time half of the remote-config client: while it has listeners, and only while the window has
/// the focus and is not minimised, it holds a long poll open on the service's update address. An
/// invalidation fetches past the minimum interval and raises the event with the keys whose active value
/// would change (none: no event). Failures back off (1, 2, 4 ... 300 s of real time); the third in a row
/// raises the event once with an error code. Everything runs on the main thread.
/// </summary>
public sealed class RemoteConfigUpdateStream
{
    /// <summary>Failures in a row after which the listeners hear of them.</summary>
    public const int FailuresBeforeError = 3;

    /// <summary>The longest back-off between two tries.</summary>
    public const float MaxBackoffSeconds = 300f;

    /// <summary>Shortest time between two polls, so a server that answers at once is not asked every frame.</summary>
    public const float MinPollSeconds = 1f;

    private readonly LocalRemoteConfigClient _client;
    private EventHandler<ConfigUpdateEventArgs>? _handlers;
    private Routine? _routine;

    internal RemoteConfigUpdateStream(LocalRemoteConfigClient client) => _client = client;

    /// <summary>Number of polls sent so far.</summary>
    public int PollsSent { get; private set; }

    /// <summary>True while listeners are registered.</summary>
    public bool HasListeners => _handlers is not null;

    internal void Add(EventHandler<ConfigUpdateEventArgs> handler)
    {
        _handlers += handler;
        if (!_client.Options.RealtimeEnabled) return;
        if (_routine is { IsDone: false }) return;
        _routine = Routines.StartRoutine(Listen());
    }

    internal void Remove(EventHandler<ConfigUpdateEventArgs> handler)
    {
        _handlers -= handler;
        if (_handlers is null && _routine is not null)
        {
            Routines.StopRoutine(_routine);
            _routine = null;
        }
    }

    private static bool MayPoll() => Application.IsFocused && !Application.IsPaused;

    private IEnumerator Listen()
    {
        var failures = 0;
        while (HasListeners)
        {
            if (!MayPoll() || !_client.Options.IsNetworkReachable())
            {
                yield return null;
                continue;
            }
            var started = Time.UnscaledTime;
            var url = _client.ServiceUrl(
                $"/remote-config/v1/apps/{Uri.EscapeDataString(_client.Options.AppId)}/updates" +
                $"?appInstanceId={Uri.EscapeDataString(_client.Options.AppInstanceId)}&etag={Uri.EscapeDataString(_client.ETag ?? "")}");
            var op = new WebRequest(url) { TimeoutSeconds = (int)_client.Options.UpdateRequestTimeout.TotalSeconds }.Send();
            PollsSent++;
            yield return op;

            var error = RemoteConfigError.None;
            if (op.StatusCode == 204)
            {
                failures = 0;
            }
            else if (op.StatusCode == 200 && IsInvalidation(op.Text))
            {
                var fetch = _client.FetchAsync(TimeSpan.Zero);
                while (!fetch.IsCompleted) yield return null;
                if (fetch.IsFaulted)
                {
                    error = RemoteConfigError.ConfigUpdateNotFetched;
                }
                else
                {
                    failures = 0;
                    var keys = _client.KeysChangedByActivation();
                    if (keys.Count > 0) Raise(new ConfigUpdateEventArgs(RemoteConfigError.None, keys));
                }
            }
            else
            {
                error = op.StatusCode == 200 ? RemoteConfigError.ConfigUpdateMessageInvalid : RemoteConfigError.ConfigUpdateStreamError;
            }

            if (error == RemoteConfigError.None)
            {
                var elapsed = Time.UnscaledTime - started;
                if (elapsed < MinPollSeconds) yield return new WaitForSecondsRealtime(MinPollSeconds - elapsed);
                continue;
            }
            failures++;
            Log.Warning($"[RemoteConfig] update stream: {error} ({(op.StatusCode == 0 ? op.Error : "HTTP " + op.StatusCode)}), try {failures}");
            if (failures == FailuresBeforeError) Raise(new ConfigUpdateEventArgs(error, Array.Empty<string>()));
            yield return new WaitForSecondsRealtime(Math.Min(MaxBackoffSeconds, MathF.Pow(2f, failures - 1)));
        }
        _routine = null;
    }

    private static bool IsInvalidation(string text)
    {
        try
        {
            return StrictJson.Parse(text) is JsonObject o && o["templateVersion"] is JsonValue;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Raise(ConfigUpdateEventArgs args)
    {
        if (_handlers is not { } handlers) return;
        foreach (var h in handlers.GetInvocationList().Cast<EventHandler<ConfigUpdateEventArgs>>())
        {
            try
            {
                h(_client, args);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[RemoteConfig] update listener failed");
            }
        }
    }
}
