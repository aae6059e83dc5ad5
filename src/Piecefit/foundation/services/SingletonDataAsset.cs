using System.Text.Json;
using Engine;

namespace QzKit;

/// <summary>A data record loaded once from the JSON resource named after its class.</summary>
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
        try
        {
            return JsonSerializer.Deserialize<T>(asset.Text, ConfigJson.Options) ?? new T();
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"[SingletonDataAsset] content/{name}.json cannot be read ({ex.Message}); using an empty one");
            return new T();
        }
    }
}
