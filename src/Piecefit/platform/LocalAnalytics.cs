/*
 * Turns logged events into JSON objects and moves them through a log file, an in-memory queue and
 * batched uploads. LogEvent validates, appends and saves; Upload copies the head of the queue into
 * a request, and only a successful answer removes those events. The queue and the in-flight count
 * are shared by LogEvent and the upload's completion, so whatever removes events from the head
 * must keep the two in step. The constructor restores the saved state before it subscribes to the
 * application events, and Dispose unsubscribes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The stand-in analytics: every accepted event is appended to analytics/events.log (one JSON object a
/// line) and to a queue kept in analytics/queue.json, which goes to the reward server's analytics sink
/// every 30 s of real time, when the application is paused and when it quits. A failed upload keeps its
/// batch for the next one; the queue holds at most <see cref="LocalAnalyticsOptions.MaxQueuedEvents"/>,
/// dropping the oldest beyond it (logged). User properties are kept in analytics/user-properties.json.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    private const string Owner = "Analytics";

    private readonly LocalAnalyticsOptions _options;
    /// <summary>
    /// Oldest first: events are added at the end, and both uploads and overflow remove them from
    /// the front.
    /// </summary>
    private readonly List<JsonObject> _queue = new();
    private readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    /// <summary>
    /// The delegates are kept in fields so that Dispose removes the very instances that were added;
    /// a lambda written again there would not match.
    /// </summary>
    private readonly Action _onUpdate;
    private readonly Action<bool> _onPause;
    private readonly Action _onQuit;
    private float _nextUpload;
    /// <summary>
    /// How many events at the head of the queue belong to the running upload; 0 means none is
    /// running.
    /// </summary>
    private int _inFlightCount;
    private bool _disposed;

    /// <summary>Loads the queue and the user properties, and starts the upload timer.</summary>
    public LocalAnalytics(LocalAnalyticsOptions options)
    {
        _options = options;
        LoadQueue();
        LoadUserProperties();
        _onUpdate = Tick;
        _onPause = paused => { if (paused) Upload(); };
        _onQuit = Upload;
        BehaviourEvents.OnUpdateEvent += _onUpdate;
        BehaviourEvents.OnApplicationPauseEvent += _onPause;
        BehaviourEvents.OnApplicationQuitEvent += _onQuit;
        BehaviourEvents.CheckInstance();
        _nextUpload = Time.UnscaledTime + options.UploadIntervalSeconds;
    }

    public string AppInstanceId => _options.AppInstanceId;

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>Events waiting for upload.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>True while an upload is on its way.</summary>
    public bool IsUploading => _inFlightCount > 0;

    public string LogPath => Path.Combine(_options.Directory, "events.log");

    public string QueuePath => Path.Combine(_options.Directory, "queue.json");

    private string UserPropertiesPath => Path.Combine(_options.Directory, "user-properties.json");

    /// <summary>
    /// A bad event name drops the whole event, while a bad parameter drops only itself and the
    /// event is still recorded.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (AnalyticsLimits.EventNameProblem(name) is { } bad)
        {
            Log.Warning($"[{Owner}] event dropped: {bad}");
            return;
        }
        var ps = new JsonObject();
        // A null array counts as no parameters and a null value becomes empty text. A repeated
        // name overwrites the earlier value, as long as the limit has not been reached.
        foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
        {
            if (AnalyticsLimits.ParameterNameProblem(p.Name) is { } badName)
                Log.Warning($"[{Owner}] {name}: parameter dropped: {badName}");
            else if ((p.Value ?? "").Length > AnalyticsLimits.MaxParameterValueLength)
                Log.Warning($"[{Owner}] {name}: parameter '{p.Name}' dropped: its value is longer than {AnalyticsLimits.MaxParameterValueLength} characters");
            else if (ps.Count >= AnalyticsLimits.MaxParameters)
                Log.Warning($"[{Owner}] {name}: parameter '{p.Name}' dropped: an event takes at most {AnalyticsLimits.MaxParameters}");
            else
                ps[p.Name] = p.Value ?? "";
        }
        // A tick is 100 ns, so dividing by 10 gives microseconds: one second is 10,000,000 ticks,
        // or 1,000,000 µs.
        var e = new JsonObject
        {
            ["name"] = name,
            ["params"] = ps,
            ["timestampMicros"] = (_options.Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10,
        };
        AppendToLog(e);
        _queue.Add(e);
        // Dropping from the head can hit events that are being uploaded, so the in-flight count
        // shrinks by the same number. With a limit of 100, a full queue and 40 in flight, one more
        // event gives over = 1 and leaves 39 in flight; a success then removes just those 39 and
        // no unsent event.
        var over = _queue.Count - _options.MaxQueuedEvents;
        if (over > 0)
        {
            _queue.RemoveRange(0, over);
            _inFlightCount = Math.Max(0, _inFlightCount - over);
            Log.Warning($"[{Owner}] the upload queue is full; the {over} oldest event(s) were dropped (they stay in {LogPath})");
        }
        // Saved after every event, so what is waiting does not depend on an orderly shutdown.
        SaveQueue();
    }

    public void SetUserProperty(string name, string? value)
    {
        if (AnalyticsLimits.UserPropertyNameProblem(name) is { } bad)
        {
            Log.Warning($"[{Owner}] user property dropped: {bad}");
            return;
        }
        if (value is null)
        {
            if (_userProperties.Remove(name)) SaveUserProperties();
            return;
        }
        if (value.Length > AnalyticsLimits.MaxUserPropertyValueLength)
        {
            Log.Warning($"[{Owner}] user property '{name}' dropped: its value is longer than {AnalyticsLimits.MaxUserPropertyValueLength} characters");
            return;
        }
        // The limit applies to new names only; a property already held can still change its value
        // when the set is full.
        if (!_userProperties.ContainsKey(name) && _userProperties.Count >= AnalyticsLimits.MaxUserProperties)
        {
            Log.Warning($"[{Owner}] user property '{name}' dropped: at most {AnalyticsLimits.MaxUserProperties} are kept");
            return;
        }
        _userProperties[name] = value;
        SaveUserProperties();
    }

    /// <summary>Sends the oldest queued events now, unless an upload is on its way or nothing can be sent.</summary>
    public void Upload()
    {
        // One upload at a time: a second would send the same head of the queue again.
        if (_disposed || _inFlightCount > 0 || _queue.Count == 0) return;
        if (!LocalFirebaseDependencyChecker.IsServiceAddress(_options.ServiceHost) || !_options.IsNetworkReachable()) return;
        // Sends one batch per call and leaves the rest for later calls. With 250 events and a
        // batch limit of 100, three successful uploads carry 100, 100 and 50.
        var count = Math.Min(_queue.Count, _options.MaxBatch);
        // A JSON node can have only one parent, so the events are cloned and the queued objects
        // stay free to be sent or saved again.
        var events = new JsonArray(_queue.Take(count).Select(e => (JsonNode)e.DeepClone()).ToArray());
        var properties = new JsonObject();
        foreach (var (k, v) in _userProperties) properties[k] = v;
        var body = new JsonObject { ["appInstanceId"] = _options.AppInstanceId, ["userProperties"] = properties, ["events"] = events };
        var request = new WebRequest(_options.ServiceHost.TrimEnd('/') + $"/analytics/v1/apps/{Uri.EscapeDataString(_options.AppId)}/events", "POST")
        {
            Body = body.ToJsonString(),
            TimeoutSeconds = _options.RequestTimeoutSeconds,
        };
        // Set before sending, so a completion that resets it to 0 cannot be overwritten
        // afterwards.
        _inFlightCount = count;
        request.Send().OnCompleted(op =>
        {
            // Read from the field and not from the captured count, because LogEvent may have
            // dropped some of these events meanwhile.
            var sent = _inFlightCount;
            _inFlightCount = 0;
            if (op.StatusCode is >= 200 and < 300)
            {
                _queue.RemoveRange(0, Math.Min(sent, _queue.Count));
                SaveQueue();
                return;
            }
            Log.Warning($"[{Owner}] upload of {sent} event(s) failed ({(op.StatusCode == 0 ? op.Error : "HTTP " + op.StatusCode)}); they stay queued");
        });
    }

    private void Tick()
    {
        if (Time.UnscaledTime < _nextUpload) return;
        // Counted from now and not from the missed deadline, so a long stall leads to one upload
        // and not a burst. With a 30 s interval, a deadline of 60 noticed at 95 moves to 125.
        _nextUpload = Time.UnscaledTime + _options.UploadIntervalSeconds;
        Upload();
    }

    /// <summary>
    /// A failed write is only logged; the event still goes into the queue.
    /// </summary>
    private void AppendToLog(JsonObject e)
    {
        try
        {
            Directory.CreateDirectory(_options.Directory);
            File.AppendAllText(LogPath, e.ToJsonString() + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{Owner}] could not append to {LogPath}: {ex.Message}");
        }
    }

    private void SaveQueue() =>
        StandInFiles.WriteAtomically(QueuePath, new JsonArray(_queue.Select(e => (JsonNode)e.DeepClone()).ToArray()).ToJsonString(), Owner);

    /// <summary>
    /// All or nothing: an entry that is not an object with a plain "name" value rejects the whole
    /// file. Entries before it have already been added by then, so the handler clears the queue
    /// before moving the file aside.
    /// </summary>
    private void LoadQueue()
    {
        if (StandInFiles.ReadOrNull(QueuePath, Owner) is not { } text) return;
        try
        {
            if (StrictJson.Parse(text) is not JsonArray items) throw new FormatException("not a list");
            foreach (var item in items)
                _queue.Add(item is JsonObject o && o["name"] is JsonValue ? (JsonObject)o.DeepClone() : throw new FormatException("an entry is not an event"));
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            _queue.Clear();
            StandInFiles.MoveAside(QueuePath, ex.Message, Owner);
        }
    }

    private void SaveUserProperties()
    {
        var o = new JsonObject();
        foreach (var (k, v) in _userProperties) o[k] = v;
        StandInFiles.WriteAtomically(UserPropertiesPath, o.ToJsonString(), Owner);
    }

    private void LoadUserProperties()
    {
        if (StandInFiles.ReadOrNull(UserPropertiesPath, Owner) is not { } text) return;
        try
        {
            if (StrictJson.Parse(text) is not JsonObject o) throw new FormatException("not an object");
            // More lenient than the queue: a value that is not text is skipped and the others are
            // kept, so {"a":"x","b":1} restores only a.
            foreach (var (k, v) in o)
                if (v is JsonValue value && value.TryGetValue<string>(out var s)) _userProperties[k] = s;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            StandInFiles.MoveAside(UserPropertiesPath, ex.Message, Owner);
        }
    }

    /// <summary>Stops the upload timer.</summary>
    public void Dispose()
    {
        // A repeated call does nothing. The flag also blocks later Upload calls, and nothing is
        // saved here because each change to the queue was written when it happened.
        if (_disposed) return;
        _disposed = true;
        BehaviourEvents.OnUpdateEvent -= _onUpdate;
        BehaviourEvents.OnApplicationPauseEvent -= _onPause;
        BehaviourEvents.OnApplicationQuitEvent -= _onQuit;
    }
}
