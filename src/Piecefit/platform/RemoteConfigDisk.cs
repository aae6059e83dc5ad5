/*
 * Maps the remote-config client's templates and fetch metadata to indented JSON text and back.
 * Loads go through StandInFiles.ReadOrNull, then StrictJson, then a shape check; saves build a
 * JsonObject and hand its text to StandInFiles.WriteAtomically. The object caches nothing, so each
 * load reads the disk again, and the three files are saved independently: nothing here keeps the
 * tag in the metadata in step with the fetched template.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The client's files in the data directory: fetched.json and active.json (a template each) and
/// metadata.json, each written whole and atomically. A file that cannot be read is moved aside with a
/// log line and counts as absent; the client then starts from defaults for that part.
/// </summary>
public sealed class RemoteConfigDisk
{
    private const string Owner = "RemoteConfig";

    /// <summary>Keeps the files in <paramref name="directory"/> (made when first written).</summary>
    public RemoteConfigDisk(string directory) => Directory = directory;

    /// <summary>The folder of the three files.</summary>
    public string Directory { get; }

    public string FetchedPath => Path.Combine(Directory, "fetched.json");

    public string ActivePath => Path.Combine(Directory, "active.json");

    public string MetadataPath => Path.Combine(Directory, "metadata.json");

    public RemoteConfigTemplate? LoadFetched() => LoadTemplate(FetchedPath);

    public RemoteConfigTemplate? LoadActive() => LoadTemplate(ActivePath);

    /// <summary>
    /// The write's success flag is dropped: a failed save is only logged, and the caller carries on
    /// as if it had worked.
    /// </summary>
    public void SaveFetched(RemoteConfigTemplate template) => StandInFiles.WriteAtomically(FetchedPath, WriteTemplate(template), Owner);

    public void SaveActive(RemoteConfigTemplate template) => StandInFiles.WriteAtomically(ActivePath, WriteTemplate(template), Owner);

    /// <summary>The kept metadata, or fresh metadata when there is none or it is unreadable.</summary>
    public RemoteConfigMetadata LoadMetadata()
    {
        // Null covers both a missing file and one the system refused to open; the latter stays in
        // place, since only text that fails to parse is moved aside.
        if (StandInFiles.ReadOrNull(MetadataPath, Owner) is not { } text) return new RemoteConfigMetadata();
        try
        {
            var o = StrictJson.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            // Missing or null fields fall back one by one, matching the defaults of
            // RemoteConfigMetadata, but a field of the wrong type or an unknown enum name throws
            // and discards the whole record.
            return new RemoteConfigMetadata
            {
                ETag = (string?)o["etag"],
                LastFetchTime = Time(o, "lastFetchTime"),
                LastFetchStatus = Enum.Parse<LastFetchStatus>((string?)o["lastFetchStatus"] ?? nameof(LastFetchStatus.Success)),
                LastFetchFailureReason = Enum.Parse<FetchFailureReason>((string?)o["lastFetchFailureReason"] ?? nameof(FetchFailureReason.Invalid)),
                ThrottleEndTime = Time(o, "throttleEndTime"),
                ThrottleCount = (int?)o["throttleCount"] ?? 0,
                AppInstanceId = (string?)o["appInstanceId"],
            };
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // Moving the file frees its name, so the next save starts clean and the next load does
            // not fail on the same text.
            StandInFiles.MoveAside(MetadataPath, ex.Message, Owner);
            return new RemoteConfigMetadata();
        }
    }

    public void SaveMetadata(RemoteConfigMetadata m)
    {
        // The property names and enum member names are the stored format: renaming one here or in
        // the enums makes existing files lose that field or fail to load.
        var o = new JsonObject
        {
            ["etag"] = m.ETag,
            ["lastFetchTime"] = m.LastFetchTime.ToString("O", CultureInfo.InvariantCulture),
            ["lastFetchStatus"] = m.LastFetchStatus.ToString(),
            ["lastFetchFailureReason"] = m.LastFetchFailureReason.ToString(),
            ["throttleEndTime"] = m.ThrottleEndTime.ToString("O", CultureInfo.InvariantCulture),
            ["throttleCount"] = m.ThrottleCount,
            ["appInstanceId"] = m.AppInstanceId,
        };
        StandInFiles.WriteAtomically(MetadataPath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), Owner);
    }

    /// <summary>
    /// Yields UTC whatever the text says: 14:00 with offset +02:00 becomes 12:00, and text without
    /// an offset is taken as UTC already. An absent field gives the Unix epoch, meaning "not yet".
    /// </summary>
    private static DateTime Time(JsonObject o, string name) =>
        (string?)o[name] is { } text
            ? DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)
            : DateTime.UnixEpoch;

    private static RemoteConfigTemplate? LoadTemplate(string path)
    {
        if (StandInFiles.ReadOrNull(path, Owner) is not { } text) return null;
        try
        {
            var o = StrictJson.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            // Entries are required, though an empty object will do; a missing version merely reads
            // as 0.
            if (o["entries"] is not JsonObject values) throw new FormatException("no entries");
            // One null, number or nested value rejects the whole template, so a partly read one is
            // never returned.
            foreach (var (key, value) in values)
                entries[key] = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"the value of '{key}' is not text");
            return new RemoteConfigTemplate((long?)o["templateVersion"] ?? 0, entries);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            StandInFiles.MoveAside(path, ex.Message, Owner);
            return null;
        }
    }

    private static string WriteTemplate(RemoteConfigTemplate t)
    {
        var entries = new JsonObject();
        // Ordinal order makes equal templates produce identical text, whatever order their
        // dictionaries enumerate in.
        foreach (var (k, v) in t.Entries.OrderBy(e => e.Key, StringComparer.Ordinal)) entries[k] = v;
        return new JsonObject { ["templateVersion"] = t.Version, ["entries"] = entries }
            .ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
