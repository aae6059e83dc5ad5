using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace QzKit;

/// <summary>
/// The configuration resource "Configs": one JSON object whose key "configScriptable" holds one
/// section per settings class. What cannot be read is logged, naming the file and the section, and
/// keeps its code defaults, so a damaged file never stops the game.
/// </summary>
public sealed class ConfigScriptableContainer
{
    /// <summary>Resource name of the configuration.</summary>
    public const string PATH_JSON_RES = "Configs";

    /// <summary>The file's place in the sources, for the authoring tool.</summary>
    public const string PATH_JSON = "Assets/Resources/Configs.json";

    private const string FileLabel = "Configs.json";
    private const string RootKey = "configScriptable";
    private static ConfigScriptableContainer? _instance;

    static ConfigScriptableContainer() => StaticState.Register(static () => _instance = null);

    /// <summary>The settings sections.</summary>
    public ConfigScriptable configScriptable = new();

    /// <summary>For the authoring tool; the running game neither sets nor reads it.</summary>
    public static bool IsLoaded { get; set; }

    /// <summary>The loaded container, read from the resource on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static ConfigScriptableContainer instance
#pragma warning restore IDE1006
    {
        get
        {
            if (_instance is null) LoadIntoRegistry();
            return _instance!;
        }
    }

    /// <summary>Reads the resource, keeps the container and registers every section.</summary>
    internal static void LoadIntoRegistry()
    {
        var container = GetSettingsContainerJson();
        _instance = container;
        container.configScriptable.RegisterSections();
    }

    /// <summary>Reads the text resource "Configs" into a new container; code defaults when it is missing.</summary>
    public static ConfigScriptableContainer GetSettingsContainerJson()
    {
        var container = ReadResource();
        ConfigSecrets.Apply(container.configScriptable);
        return container;
    }

    private static ConfigScriptableContainer ReadResource()
    {
        TextAsset? asset = null;
        string? text = null;
        try
        {
            asset = Resources.LoadText(PATH_JSON_RES);
            text = asset?.Text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ConfigScriptableContainer] {FileLabel}: cannot be read ({ex.Message}); every section uses its code defaults");
        }
        if (asset is null)
        {
            Log.Error($"[ConfigScriptableContainer] {FileLabel}: resource \"{PATH_JSON_RES}\" is missing; every section uses its code defaults");
            return new ConfigScriptableContainer();
        }
        return FromJson(text ?? string.Empty);
    }

    /// <summary>For the authoring tool: the container of the source file under <paramref name="projectFolder"/>, or an empty one.</summary>
    public static ConfigScriptableContainer GetSettingsContainerJsonEditor(string projectFolder)
    {
        var path = Path.Combine(projectFolder, PATH_JSON);
        return File.Exists(path) ? FromJson(File.ReadAllText(path)) : new ConfigScriptableContainer();
    }

    /// <summary>A new container from JSON text; sections and fields the text lacks or spoils keep their defaults.</summary>
    public static ConfigScriptableContainer FromJson(string json)
    {
        var container = new ConfigScriptableContainer();
        JsonNode? root;
        try
        {
            root = ConfigJson.Parse(json, path => Log.Error(
                $"[ConfigScriptableContainer] {FileLabel}: key {path} is given more than once; the last one is used"),
                path => Log.Error($"[ConfigScriptableContainer] {FileLabel}: key {path} is not valid text; it is skipped with its value"));
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException) // half a surrogate pair in the text itself
        {
            Log.Error($"[ConfigScriptableContainer] {FileLabel}: not valid JSON ({ex.Message}); every section uses its code defaults");
            return container;
        }
        if (root is not JsonObject rootObject || rootObject[RootKey] is not JsonObject sections)
        {
            Log.Error($"[ConfigScriptableContainer] {FileLabel}: \"{RootKey}\" is missing or not an object; every section uses its code defaults");
            return container;
        }

        foreach (var field in ConfigJson.SectionFields)
        {
            if (!sections.TryGetPropertyValue(field.Name, out var node)) continue;
            if (node is not JsonObject section)
            {
                Log.Error($"[ConfigScriptableContainer] {FileLabel}: section \"{field.Name}\" is not an object; it uses its code defaults");
                continue;
            }
            var target = field.GetValue(container.configScriptable)!;
            ConfigJson.Fill(target, section, (key, ex) => Log.Error(
                $"[ConfigScriptableContainer] {FileLabel}: section \"{field.Name}\", key \"{key}\" cannot be read ({ex.Message}); it keeps its code default"));
        }
        return container;
    }

    /// <summary>The container as pretty-printed JSON, sections in their fixed order; secret fields are left empty.</summary>
    public static string ToJson(ConfigScriptableContainer container)
    {
        var sections = new JsonObject();
        foreach (var field in ConfigJson.SectionFields)
            sections[field.Name] = ConfigJson.ToObject(field.GetValue(container.configScriptable)!);
        var root = new JsonObject { [RootKey] = sections };
        return root.ToJsonString(ConfigJson.Options);
    }

    /// <summary>Forgets the loaded container.</summary>
    public static void ResetLoadedConfig() => _instance = null;
}
