using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The installation's advertising id and app-set id: random UUIDs made once and kept in
/// "identifiers.json" in the data directory. A file that cannot be read is kept aside and new ids are
/// made, since ids nobody can read are lost either way.
/// </summary>
public sealed class DeviceIdentifiers
{
    /// <summary>Name of the file in the data directory.</summary>
    public const string FileName = "identifiers.json";

    /// <summary>The advertising id a device answers while ad tracking is limited.</summary>
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    private readonly string _path;
    private string? _advertisingId;
    private string? _appSetId;

    /// <summary>The ids kept in <paramref name="dataDirectory"/>; nothing is read until asked for.</summary>
    public DeviceIdentifiers(string dataDirectory) => _path = Path.Combine(dataDirectory, FileName);

    /// <summary>Full path of the file.</summary>
    public string FilePath => _path;

    /// <summary>The advertising id; made and kept on first use.</summary>
    public string AdvertisingId
    {
        get
        {
            Load();
            return _advertisingId!;
        }
    }

    /// <summary>The app-set id; made and kept on first use.</summary>
    public string AppSetId
    {
        get
        {
            Load();
            return _appSetId!;
        }
    }

    private void Load()
    {
        if (_advertisingId is not null) return;
        if (File.Exists(_path) && TryRead(out var ad, out var appSet))
        {
            _advertisingId = ad;
            _appSetId = appSet;
            return;
        }
        _advertisingId = Guid.NewGuid().ToString();
        _appSetId = Guid.NewGuid().ToString();
        var doc = new JsonObject { ["advertisingId"] = _advertisingId, ["appSetId"] = _appSetId };
        // The ids stay valid for this run even when they cannot be kept; the next run makes new ones.
        try
        {
            PlatformFiles.WriteAtomic(_path, doc.ToJsonString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DeviceIdentifiers] cannot write {_path} ({ex.Message}); the ids last for this run only");
        }
    }

    private bool TryRead(out string advertisingId, out string appSetId)
    {
        advertisingId = appSetId = string.Empty;
        string problem;
        try
        {
            if (StrictJson.Parse(File.ReadAllText(_path)) is JsonObject root
                && root["advertisingId"] is JsonValue a && a.TryGetValue<string>(out var ad) && Guid.TryParse(ad, out _)
                && root["appSetId"] is JsonValue s && s.TryGetValue<string>(out var set) && Guid.TryParse(set, out _))
            {
                advertisingId = ad;
                appSetId = set;
                return true;
            }
            problem = "no advertisingId and appSetId UUIDs";
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        try
        {
            var aside = PlatformFiles.KeepAside(_path, WallClock.UtcNow);
            Log.Error($"[DeviceIdentifiers] {_path} is damaged ({problem}); kept as {Path.GetFileName(aside)}, new ids made");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DeviceIdentifiers] {_path} is damaged ({problem}) and cannot be moved aside ({ex.Message}); new ids made");
        }
        return false;
    }
}
