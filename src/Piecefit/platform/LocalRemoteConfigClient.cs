/*
 * Serves config values from two layers, the active remote template over the in-app defaults, and
 * brings new templates in two steps: a fetch stores one, and only an activation makes its values
 * readable. A fetch passes the checks in FetchAsync, goes out as one POST, and ends in Complete,
 * which sorts the answer by status and settles the task that its callers share. The fetched
 * template, the active template and the metadata (tag, times, throttle state) are mirrored on
 * disk, so the constructor can resume from them. Methods answered without a request settle their
 * tasks through an action posted to the current World.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The stand-in remote-config client: in-app defaults, fetched and active templates kept on disk, fetches
/// to the reward server's remote-config endpoint with If-None-Match, throttling from 429 answers, and a
/// real-time update stream. Used on the main thread only; its tasks complete there.
/// </summary>
/// <remarks>
/// A restart loads the active template as the active values and the fetched one with its entity tag, so
/// the next fetch of an unchanged template is answered by 304. A malformed answer or an unknown state is a
/// failed fetch that leaves both templates and the tag as they were.
/// </remarks>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    /// <summary>Wait after a 429 that names none.</summary>
    public static readonly TimeSpan DefaultRetryAfter = TimeSpan.FromSeconds(60);

    /// <summary>The longest a run of 429 answers makes the client wait.</summary>
    public static readonly TimeSpan MaxThrottle = TimeSpan.FromHours(24);

    private const string Owner = "RemoteConfig";

    private readonly RemoteConfigClientOptions _options;
    private readonly RemoteConfigDisk _disk;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly RemoteConfigUpdateStream _updates;
    /// <summary>
    /// After an activation this and _active are the same instance; reference equality is the test
    /// for "nothing left to activate".
    /// </summary>
    private RemoteConfigTemplate? _fetched;
    private RemoteConfigTemplate? _active;
    /// <summary>
    /// Replaced as a whole through "with", never edited in place; a replacement reaches the disk
    /// only where SaveMetadata follows.
    /// </summary>
    private RemoteConfigMetadata _metadata;
    /// <summary>
    /// Null means stale: code that changes _defaults or _active must reset it, or Keys goes on
    /// listing the old names.
    /// </summary>
    private HashSet<string>? _keys;
    /// <summary>
    /// Set from the sending of a request until its answer arrives; a non-null value makes later
    /// FetchAsync calls join that request.
    /// </summary>
    private TaskCompletionSource? _inFlight;
    private bool _pending;

    /// <summary>A client with the given options; loads its files at once.</summary>
    public LocalRemoteConfigClient(RemoteConfigClientOptions options)
    {
        _options = options;
        _disk = new RemoteConfigDisk(options.Directory);
        _fetched = _disk.LoadFetched();
        _active = _disk.LoadActive();
        _metadata = _disk.LoadMetadata();
        // A tag obtained under another app instance id is dropped, so the next request is
        // unconditional and cannot be answered by a 304 meant for the earlier id. The change stays
        // in memory until the next metadata save.
        if (_metadata.AppInstanceId != options.AppInstanceId)
            _metadata = _metadata with { ETag = null, AppInstanceId = options.AppInstanceId };
        // Made last because it receives this client, whose templates and metadata are loaded by
        // then.
        _updates = new RemoteConfigUpdateStream(this);
    }

    /// <summary>The options the client was made with.</summary>
    public RemoteConfigClientOptions Options => _options;

    /// <summary>The active template, or null before the first activation of this installation.</summary>
    public RemoteConfigTemplate? Active => _active;

    /// <summary>The last fetched template, or null before the first fetch of this installation.</summary>
    public RemoteConfigTemplate? Fetched => _fetched;

    /// <summary>The entity tag of the fetched template, when there is one.</summary>
    public string? ETag => _fetched is null ? null : _metadata.ETag;

    /// <summary>
    /// Pending is laid over the stored status here and not written to the metadata, so a process
    /// that ends during a fetch leaves no Pending status on disk.
    /// </summary>
    public ConfigInfo Info => new(
        _metadata.LastFetchTime,
        _metadata.ThrottleEndTime,
        _pending ? LastFetchStatus.Pending : _metadata.LastFetchStatus,
        _metadata.LastFetchFailureReason);

    // Kept as a set until the defaults or the active template change: every typed read asks it.
    public IEnumerable<string> Keys =>
        _keys ??= new HashSet<string>((_active?.Entries.Keys ?? Enumerable.Empty<string>()).Concat(_defaults.Keys), StringComparer.Ordinal);

    public event EventHandler<ConfigUpdateEventArgs> OnConfigUpdateListener
    {
        add => _updates.Add(value);
        remove => _updates.Remove(value);
    }

    /// <summary>
    /// A fetched but not yet activated template plays no part here. A key found in neither layer
    /// gives empty text marked StaticValue, so callers can tell it from a default that is itself
    /// empty.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        if (_active is not null && _active.Entries.TryGetValue(key, out var remote)) return new ConfigValue(key, remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var local)) return new ConfigValue(key, local, ValueSource.DefaultValue);
        return new ConfigValue(key, "", ValueSource.StaticValue);
    }

    /// <summary>
    /// Replaces the whole earlier set: a key missing from the new dictionary loses its default.
    /// </summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults) _defaults[key] = Text(value);
        _keys = null;
        return NextFrame();
    }

    /// <summary>
    /// The result tells whether the activation changed anything, not whether a template was there.
    /// </summary>
    public Task<bool> ActivateAsync()
    {
        var changed = false;
        if (_fetched is not null && !ReferenceEquals(_fetched, _active))
        {
            // The null test makes a first activation count as a change even when the template has
            // no entries, so that it is saved too. After a restart the two templates are separate
            // instances; if their entries match, nothing is written, but the assignment below
            // still joins them so the next call skips the comparison.
            changed = RemoteConfigTemplate.ChangedKeys(_active, _fetched).Count > 0 || _active is null;
            if (changed) _disk.SaveActive(_fetched);
            _active = _fetched;
            _keys = null;
        }
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Current.Post(() => tcs.TrySetResult(changed));
        return tcs.Task;
    }

    public Task FetchAsync() => FetchAsync(_options.MinimumFetchInterval);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (_inFlight is not null) return _inFlight.Task;
        var now = _options.Clock.GetUtcNow().UtcDateTime;
        // The cache answers only while the last outcome is a success. With an expiry of one hour,
        // a success 20 minutes ago sends nothing; after a failure the same call goes on to the
        // checks below.
        if (_fetched is not null && _metadata.LastFetchStatus == LastFetchStatus.Success && now - _metadata.LastFetchTime < cacheExpiration)
            return NextFrame();
        // Not saved, because the 429 that set the end time already wrote it to disk.
        if (now < _metadata.ThrottleEndTime)
            return Failed(FetchFailureReason.Throttled, $"fetches are throttled until {_metadata.ThrottleEndTime:O}", save: false);
        if (!LocalFirebaseDependencyChecker.IsServiceAddress(_options.ServiceHost))
            return Failed(FetchFailureReason.Error, $"the service address '{_options.ServiceHost}' is not an http(s) address", save: true);

        // The timeout is rounded up to whole seconds and is at least 1: 2.5 s becomes 3.
        var request = new WebRequest(ServiceUrl($"/remote-config/v1/apps/{Uri.EscapeDataString(_options.AppId)}/fetch"), "POST")
        {
            Body = FetchBody(),
            TimeoutSeconds = Math.Max(1, (int)Math.Ceiling(_options.FetchTimeout.TotalSeconds)),
        };
        // The ETag property is null without a fetched template, so a 304 is asked for only when
        // there is a template to keep.
        if (ETag is { } tag) request.Headers["If-None-Match"] = tag;
        _inFlight = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending = true;
        // Taken before sending, since Complete sets _inFlight to null.
        var task = _inFlight.Task;
        request.Send().OnCompleted(op => Complete(op.Response!));
        return task;
    }

    /// <summary>The keys whose active value an activation of the fetched template would change.</summary>
    public List<string> KeysChangedByActivation() =>
        _fetched is null || ReferenceEquals(_fetched, _active) ? new List<string>() : RemoteConfigTemplate.ChangedKeys(_active, _fetched);

    /// <summary>An absolute address on the service.</summary>
    internal string ServiceUrl(string pathAndQuery) => _options.ServiceHost.TrimEnd('/') + pathAndQuery;

    private void Complete(WebResponse response)
    {
        // The in-flight state is cleared before the answer is judged, so every outcome below
        // leaves the client ready for another fetch.
        var tcs = _inFlight!;
        _inFlight = null;
        _pending = false;
        var now = _options.Clock.GetUtcNow().UtcDateTime;
        string state = "", error = "";
        RemoteConfigTemplate? template = null;
        var readable = response.StatusCode == 200 && ParseAnswer(response.Text, out state, out template, out error);
        switch (response.StatusCode)
        {
            case 200 when readable:
                // NO_CHANGE carries no template; reusing the stored instance makes the reference
                // test below skip the disk write.
                if (state == "NO_CHANGE" && _fetched is not null) template = _fetched;
                if (!ReferenceEquals(template, _fetched))
                {
                    _fetched = template;
                    _disk.SaveFetched(template!);
                }
                // The template is saved before its tag. In the other order, an interruption
                // between the two would leave the new tag beside the old template, and a 304 would
                // then confirm the old one. An update without an ETag header clears the tag, so
                // the previous template's tag is not sent for the new one.
                Succeeded(now, response.GetHeader("ETag") ?? (state == "NO_CHANGE" ? _metadata.ETag : null));
                tcs.TrySetResult();
                return;
            case 200:
                Log.Error($"[{Owner}] the fetch answer cannot be used ({error}); the templates stay as they were");
                Fail(tcs, FetchFailureReason.Error, "malformed answer: " + error);
                return;
            // Without a fetched template a 304 falls to the default branch and counts as a
            // failure.
            case 304 when _fetched is not null:
                Succeeded(now, _metadata.ETag);
                tcs.TrySetResult();
                return;
            case 429:
                var wait = RetryAfter(response.GetHeader("Retry-After"), now);
                var count = _metadata.ThrottleCount + 1;
                // The wait doubles with each 429 since the last success, up to MaxThrottle. With a
                // 60 s wait the run is 60, 120, 240 s; the 11th gives 61,440 s and the 12th,
                // 122,880 s, is cut to 86,400 s.
                var length = TimeSpan.FromTicks(Math.Min(MaxThrottle.Ticks, wait.Ticks * (1L << Math.Min(count - 1, 20))));
                _metadata = _metadata with { ThrottleCount = count, ThrottleEndTime = now + length };
                Fail(tcs, FetchFailureReason.Throttled, $"throttled by the service for {length.TotalSeconds:0} s");
                return;
            default:
                // Status 0 stands for a request that got no HTTP answer, so the transport's error
                // text is used.
                var why = response.StatusCode == 0 ? response.Error ?? "no answer" : $"HTTP {response.StatusCode}";
                Log.Warning($"[{Owner}] fetch failed: {why}");
                Fail(tcs, FetchFailureReason.Error, why);
                return;
        }
    }

    /// <summary>
    /// Resetting ThrottleCount starts the next run of 429 answers from the plain wait again.
    /// ThrottleEndTime can stay, as a request is sent only once it has passed.
    /// </summary>
    private void Succeeded(DateTime now, string? etag)
    {
        _metadata = _metadata with
        {
            ETag = etag,
            LastFetchTime = now,
            LastFetchStatus = LastFetchStatus.Success,
            LastFetchFailureReason = FetchFailureReason.Invalid,
            ThrottleCount = 0,
        };
        _disk.SaveMetadata(_metadata);
    }

    /// <summary>
    /// LastFetchTime and the tag are left alone, so they still describe the last success.
    /// </summary>
    private void Fail(TaskCompletionSource tcs, FetchFailureReason reason, string message)
    {
        _metadata = _metadata with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        _disk.SaveMetadata(_metadata);
        tcs.TrySetException(new RemoteConfigFetchException(reason, message));
    }

    /// <summary>
    /// For refusals before any request is sent. The exception is posted, so the caller holds the
    /// task before it faults.
    /// </summary>
    private Task Failed(FetchFailureReason reason, string message, bool save)
    {
        _metadata = _metadata with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        if (save) _disk.SaveMetadata(_metadata);
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Current.Post(() => tcs.TrySetException(new RemoteConfigFetchException(reason, message)));
        return tcs.Task;
    }

    private static Task NextFrame()
    {
        // The option keeps awaiting code from running inside TrySetResult.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Current.Post(() => tcs.TrySetResult());
        return tcs.Task;
    }

    private string FetchBody()
    {
        var properties = new JsonObject();
        // Asked anew for each fetch, so a changed user property counts from the next request on.
        foreach (var (k, v) in _options.UserProperties()) properties[k] = v;
        return new JsonObject { ["appInstanceId"] = _options.AppInstanceId, ["userProperties"] = properties }.ToJsonString();
    }

    /// <summary>Reads a 200 answer: a known state and, for an update, every entry as text.</summary>
    internal static bool ParseAnswer(string text, out string state, out RemoteConfigTemplate? template, out string error)
    {
        state = "";
        template = null;
        error = "";
        try
        {
            if (StrictJson.Parse(text) is not JsonObject o) { error = "not a JSON object"; return false; }
            // A missing or non-text state becomes empty text and ends in the unknown-state branch.
            state = o["state"] is JsonValue s && s.TryGetValue<string>(out var st) ? st : "";
            switch (state)
            {
                case "NO_TEMPLATE":
                    // An empty template, unlike null, replaces the stored one, so activating it
                    // takes the remote values away and the defaults show again.
                    template = RemoteConfigTemplate.Empty;
                    return true;
                case "NO_CHANGE":
                    return true;
                case "UPDATE":
                    break;
                default:
                    error = $"unknown state '{ConfigValue.Shorten(state)}'";
                    return false;
            }
            if (o["entries"] is not JsonObject entries) { error = "no entries"; return false; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, node) in entries)
            {
                // One bad entry rejects the whole answer: {"a":"1","b":2} fails at b, and the
                // value already read for a is discarded with it.
                if (node is not JsonValue v || !v.TryGetValue<string>(out var value)) { error = $"the value of '{ConfigValue.Shorten(key)}' is not text"; return false; }
                values[key] = value;
            }
            // A missing or non-integer version is read as 0 and does not fail the answer.
            var version = o["templateVersion"] is JsonValue n && n.TryGetValue<long>(out var ver) ? ver : 0;
            template = new RemoteConfigTemplate(version, values);
            return true;
        }
        catch (JsonException ex)
        {
            error = "not JSON: " + ex.Message;
            return false;
        }
    }

    private static TimeSpan RetryAfter(string? header, DateTime now)
    {
        // The header may hold seconds or a date: "120" gives two minutes. A date without a zone is
        // read as UTC; a past date, a zero or a missing header ends in DefaultRetryAfter.
        if (int.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0) return TimeSpan.FromSeconds(seconds);
        if (DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) && at.UtcDateTime > now)
            return at.UtcDateTime - now;
        return DefaultRetryAfter;
    }

    /// <summary>The invariant text of a default value: numbers without grouping, flags as true/false.</summary>
    internal static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
