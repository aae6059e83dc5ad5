using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Piecefit.Json;

namespace QzKit;

/// <summary>
/// The reward platform app's record on this device, which its content provider serves: a JSON object
/// of keys to values in "platform/content-provider.json" of the data directory ("key.userId" holds the
/// platform user id). No file means the platform app is not installed.
/// </summary>
public sealed class ContentProviderRecord
{
    /// <summary>Path of the record inside the data directory.</summary>
    public static readonly string RelativePath = Path.Combine("platform", "content-provider.json");

    /// <summary>The key of the platform user id.</summary>
    public const string UserIdKey = "key.userId";

    /// <summary>Error answered when the platform app has no record.</summary>
    public const string NotFoundError = "content provider not found";

    private readonly string _path;

    /// <summary>The record kept in <paramref name="dataDirectory"/>.</summary>
    public ContentProviderRecord(string dataDirectory) => _path = Path.Combine(dataDirectory, RelativePath);

    /// <summary>Full path of the record.</summary>
    public string FilePath => _path;

    /// <summary>The value of <paramref name="key"/>, or the error text the provider answers instead.</summary>
    public bool TryRead(string key, out string value, out string error)
    {
        value = error = string.Empty;
        if (!File.Exists(_path))
        {
            error = NotFoundError;
            return false;
        }
        try
        {
            if (StrictJson.Parse(File.ReadAllText(_path)) is not JsonObject root)
            {
                error = "content provider record is not a JSON object";
                return false;
            }
            if (root[key] is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0)
            {
                value = text;
                return true;
            }
            error = "no value for " + key;
            return false;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            error = "content provider record cannot be read: " + ex.Message;
            return false;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, keeping the other keys of a readable record.</summary>
    public void Write(string key, string value)
    {
        var root = new JsonObject();
        if (File.Exists(_path))
        {
            try
            {
                if (StrictJson.Parse(File.ReadAllText(_path)) is JsonObject existing) root = existing;
            }
            catch (JsonException ex)
            {
                Log.Warning($"[ContentProviderRecord] {_path} cannot be read ({ex.Message}); it is written anew");
            }
        }
        root[key] = value;
        PlatformFiles.WriteAtomic(_path, root.ToJsonString());
    }
}
