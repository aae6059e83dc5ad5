using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace QzKit;

/// <summary>
/// The consent decisions kept in consent/consent.json in the data directory: per service its status and
/// a UTC history of every change, the ruleset and its version, and the California opt-out. Writes go to
/// a temporary file that replaces the old one whole; a file that cannot be read is moved aside (and
/// logged) so nothing of it is lost, and the user is asked again.
/// </summary>
public sealed class ConsentDecisions
{
    /// <summary>The file's name inside <see cref="FolderName"/>.</summary>
    public const string FileName = "consent.json";

    /// <summary>The folder in the data directory.</summary>
    public const string FolderName = "consent";

    private readonly string _path;

    /// <summary>Decisions under <paramref name="dataDirectory"/>; nothing is read until <see cref="Load"/>.</summary>
    public ConsentDecisions(string dataDirectory) => _path = Path.Combine(dataDirectory, FolderName, FileName);

    /// <summary>The file's full path.</summary>
    public string FilePath => _path;

    /// <summary>What is stored, or null when nothing is.</summary>
    public Stored? Current { get; private set; }

    /// <summary>Reads the file; a missing file is no decision, an unreadable one is moved aside.</summary>
    public void Load()
    {
        Current = null;
        if (!File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(_path), ConsentDecisionsJson.Default.Stored);
            if (stored is null || stored.services is null) throw new JsonException("no decisions object");
            Current = stored;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = _path + ".unreadable-" + World.Current.Services.Clock.GetUtcNow().ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log.Error($"[ConsentPlatform] {_path} cannot be read ({ex.Message}); moved to {aside}, consent is asked again");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[ConsentPlatform] {_path} cannot be read ({ex.Message}) nor moved aside ({moveError.Message}); consent is asked again");
            }
        }
    }

    /// <summary>The stored status of a service, or null when none is stored for it.</summary>
    public bool? StatusOf(string name) =>
        Current?.services is { } s && s.TryGetValue(name, out var d) ? d.status : null;

    /// <summary>True when decisions for this ruleset and version cover every one of <paramref name="names"/>.</summary>
    public bool Covers(string rulesetId, int version, IEnumerable<string> names) =>
        Current is { } c && c.rulesetId == rulesetId && c.rulesetVersion == version && names.All(n => c.services!.ContainsKey(n));

    /// <summary>Stores the statuses (adding a history entry to each that changed) and the opt-out, then writes the file.</summary>
    public void Save(string rulesetId, int version, IEnumerable<ServiceConsent> consents, bool ccpaOptedOut)
    {
        var now = World.Current.Services.Clock.GetUtcNow().UtcDateTime;
        var old = Current?.services ?? new Dictionary<string, ServiceDecision>();
        var next = new Stored { rulesetId = rulesetId, rulesetVersion = version, ccpaOptedOut = ccpaOptedOut, services = new() };
        foreach (var c in consents)
        {
            var history = old.TryGetValue(c.DataProcessor, out var before) ? new List<StatusChange>(before.history ?? new()) : new List<StatusChange>();
            if (before is null || before.status != c.Status || history.Count == 0) history.Add(new StatusChange { status = c.Status, at = now });
            next.services[c.DataProcessor] = new ServiceDecision { templateId = c.TemplateId, status = c.Status, history = history };
        }
        Current = next;
        Write(next);
    }

    /// <summary>Deletes the file and forgets what it held.</summary>
    public void Clear()
    {
        Current = null;
        if (File.Exists(_path)) File.Delete(_path);
    }

    private void Write(Stored stored)
    {
        try
        {
            PlatformFiles.WriteAtomic(_path, JsonSerializer.Serialize(stored, ConsentDecisionsJson.Default.Stored));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ConsentPlatform] cannot write {_path} ({ex.Message}); the decision holds for this run only");
        }
    }

#pragma warning disable IDE1006 // the file's own field names
    /// <summary>The file's content.</summary>
    public sealed class Stored
    {
        /// <summary>The ruleset the decisions were made for.</summary>
        public string rulesetId { get; set; } = "";

        /// <summary>That ruleset's version.</summary>
        public int rulesetVersion { get; set; }

        /// <summary>The California opt-out.</summary>
        public bool ccpaOptedOut { get; set; }

        /// <summary>Per service name, its decision.</summary>
        public Dictionary<string, ServiceDecision>? services { get; set; } = new();
    }

    /// <summary>One service's decision.</summary>
    public sealed class ServiceDecision
    {
        /// <summary>The service's template id.</summary>
        public string templateId { get; set; } = "";

        /// <summary>Consent given.</summary>
        public bool status { get; set; }

        /// <summary>Every change, oldest first.</summary>
        public List<StatusChange>? history { get; set; } = new();
    }

    /// <summary>One change of a service's status.</summary>
    public sealed class StatusChange
    {
        /// <summary>The new status.</summary>
        public bool status { get; set; }

        /// <summary>When, in UTC.</summary>
        [JsonConverter(typeof(UtcConverter))]
        public DateTime at { get; set; }
    }
#pragma warning restore IDE1006

    internal sealed class UtcConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.GetDateTime().ToUniversalTime();

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(DateTime.SpecifyKind(value.ToUniversalTime(), DateTimeKind.Utc).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }
}
