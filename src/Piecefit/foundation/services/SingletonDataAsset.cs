using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace QzKit;

/// <summary>
/// A data record loaded once from the JSON resource named after its class, read as settings are (fields
/// only, comments and trailing commas allowed). Its type must be listed in <see cref="ConfigJsonContext"/>:
/// records are read through compile-time metadata, never by reflection.
/// </summary>
public abstract class SingletonDataAsset<T> where T : SingletonDataAsset<T>, new()
{
    private static T? _instance;

    static SingletonDataAsset() => StaticState.Register(static () => _instance = null);

    /// <summary>The record, loaded on first use; an empty one when the resource is missing or unreadable.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static T instance => _instance ??= Load();
#pragma warning restore IDE1006

    private static T Load()
    {
        var name = typeof(T).Name;
        var asset = Resources.LoadText(name);
        if (asset is null)
        {
            Log.Warning($"[SingletonDataAsset] no data asset at content/{name}.json; using an empty one");
            return new T();
        }
        if (!ConfigJson.Options.TryGetTypeInfo(typeof(T), out var info) || info is not JsonTypeInfo<T> typed)
        {
            Log.Error($"[SingletonDataAsset] {name} has no compile-time JSON metadata (it is not listed in ConfigJsonContext); content/{name}.json is not read, using an empty one");
            return new T();
        }
        try
        {
            return JsonSerializer.Deserialize(asset.Text, typed) ?? new T();
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"[SingletonDataAsset] content/{name}.json cannot be read ({ex.Message}); using an empty one");
            return new T();
        }
    }
}
