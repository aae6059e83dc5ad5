using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using QzKit;
using Piecefit.Json;

namespace QzScoreSender;

/// <summary>
/// The reports the dispatch still holds, kept in "pending-scores.json" in the data directory so a report
/// made offline or just before the game closed goes out in a later run. Written atomically after every
/// change, removed once the dispatch has handed everything on.
/// </summary>
public sealed class PendingSubmitFile
{
    /// <summary>Name of the file in the data directory.</summary>
    public const string FileName = "pending-scores.json";

    private readonly string _path;
    private bool _writeFailed;

    /// <summary>The file in <paramref name="dataDirectory"/>.</summary>
    public PendingSubmitFile(string dataDirectory) => _path = Path.Combine(dataDirectory, FileName);

    /// <summary>Full path of the file.</summary>
    public string FilePath => _path;

    /// <summary>The reports of an earlier run, oldest first; a damaged file is kept aside and yields what could be read.</summary>
    public List<PendingSubmit> Load()
    {
        var result = new List<PendingSubmit>();
        if (!File.Exists(_path)) return result;
        try
        {
            if (StrictJson.Parse(File.ReadAllText(_path)) is not JsonArray items) throw new JsonException("not a JSON list");
            var skipped = 0;
            foreach (var item in items)
            {
                if (PendingSubmit.FromJson(item) is { } report) result.Add(report);
                else skipped++;
            }
            if (skipped > 0) Log.Warning($"[PendingSubmitFile] {skipped} unreadable report(s) in {_path} skipped");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            try
            {
                var aside = PlatformFiles.KeepAside(_path, WallClock.UtcNow);
                Log.Error($"[PendingSubmitFile] {_path} cannot be read ({ex.Message}); kept as {Path.GetFileName(aside)}");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[PendingSubmitFile] {_path} cannot be read ({ex.Message}) nor moved aside ({moveError.Message})");
            }
        }
        return result;
    }

    /// <summary>Writes <paramref name="reports"/>, or removes the file when there are none.</summary>
    public void Save(IEnumerable<PendingSubmit> reports)
    {
        try
        {
            var list = new JsonArray(reports.Select(r => (JsonNode)r.ToJson()).ToArray());
            if (list.Count == 0)
            {
                if (File.Exists(_path)) File.Delete(_path);
                return;
            }
            PlatformFiles.WriteAtomic(_path, list.ToJsonString());
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The reports stay in memory for this run; only their survival past it is lost.
            if (!_writeFailed) Log.Error($"[PendingSubmitFile] cannot write {_path} ({ex.Message}); held reports last for this run only");
            _writeFailed = true;
        }
    }
}
