using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Preferences kept in a JSON file: read once when the store is made, written whole on
/// <see cref="Save"/> through a temporary file that then replaces the old one, so a crash mid-write
/// leaves the previous file intact. Each value keeps its type: the file holds
/// {"key": {"int": 5}}, {"key": {"float": 0.5}} or {"key": {"string": "text"}}.
/// </summary>
/// <remarks>
/// A missing file gives an empty store. A file that cannot be read as such an object gives an empty
/// store too; it is renamed aside (name + ".corrupt", numbered when taken) so the next save does not
/// overwrite what may still be recovered. Either case is logged in one line. A failed save is logged
/// and leaves the values in memory for the next try.
/// </remarks>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>The file name used in the data directory.</summary>
    public const string DefaultFileName = "preferences.json";

    private bool _corruptFileInPlace;

    /// <summary>Opens (or starts) the store kept in <paramref name="path"/>.</summary>
    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store in the application's persistent data directory.</summary>
    public static FilePreferenceStore InDataDirectory(IApplicationHost host) =>
        new(Path.Combine(host.PersistentDataPath, DefaultFileName));

    /// <summary>The file the values are kept in.</summary>
    public string FilePath { get; }

    /// <summary>Told the reason each time a save fails (the host passes it on to the player).</summary>
    public Action<string>? SaveFailed { get; set; }

    /// <summary>Why no save can work as things stand (the file is a directory, or an unreadable one is in the way), or null.</summary>
    public string? CannotSaveReason =>
        Directory.Exists(FilePath) ? FilePath + " is a directory, not a file"
        : _corruptFileInPlace ? UnreadableInPlace
        : null;

    private string UnreadableInPlace => FilePath + " is unreadable and could not be moved aside";

    /// <summary>Where a corrupt file found at start was moved, or null.</summary>
    public string? CorruptFileKeptAt { get; private set; }

    /// <summary>Writes every entry to the file atomically; writes nothing while an unreadable file could not be moved aside.</summary>
    public override void Save()
    {
        if (_corruptFileInPlace)
        {
            Log.Error($"[Preferences] not saving: the unreadable {FilePath} could not be moved aside and would be overwritten");
            SaveFailed?.Invoke(UnreadableInPlace);
            return;
        }
        // Named per process: two programs writing one directory never share a half-written file.
        var temp = $"{FilePath}.{Environment.ProcessId}.tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] could not save {FilePath}: {ex.Message}");
            TryDelete(temp);
            SaveFailed?.Invoke(ex.Message);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber("float", f);
                        break;
                    case float f:
                        // JSON has no infinities or NaN; keep them as their invariant names.
                        w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", (string)value);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            Log.Info($"[Preferences] no preference file at {FilePath}; starting empty");
            return;
        }
        try
        {
            var loaded = Parse(File.ReadAllText(FilePath, Encoding.UTF8));
            foreach (var (k, v) in loaded) Values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            CorruptFileKeptAt = KeepAside();
            _corruptFileInPlace = CorruptFileKeptAt is null;
            Log.Error($"[Preferences] {FilePath} is unreadable ({ex.Message}); starting empty, the file was kept as {CorruptFileKeptAt ?? "(could not be moved)"}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] could not read {FilePath} ({ex.Message}); starting empty");
        }
    }

    private static Dictionary<string, object> Parse(string text)
    {
        var result = new Dictionary<string, object>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{entry.Name}' is not an object");
            var typed = entry.Value.EnumerateObject().ToList();
            if (typed.Count != 1) throw new InvalidDataException($"entry '{entry.Name}' must hold exactly one typed value");
            var (type, value) = (typed[0].Name, typed[0].Value);
            result[entry.Name] = type switch
            {
                "int" => value.GetInt32(),
                "float" => value.ValueKind == JsonValueKind.String
                    ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : value.GetSingle(),
                "string" => value.GetString() ?? throw new InvalidDataException($"entry '{entry.Name}' has no text"),
                _ => throw new InvalidDataException($"entry '{entry.Name}' has the unknown type '{type}'"),
            };
        }
        return result;
    }

    private string? KeepAside()
    {
        try
        {
            var target = FilePath + ".corrupt";
            for (var n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt{n}";
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
