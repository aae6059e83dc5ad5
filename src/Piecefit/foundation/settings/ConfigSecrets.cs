using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace QzKit;

/// <summary>
/// Supplies the values of settings fields marked <see cref="SecretAttribute"/>: first the environment
/// variable PIECEFIT_{SECTION}_{FIELD} (upper case), then the user's file
/// $XDG_CONFIG_HOME/piecefit/secrets.json (default ~/.config), shaped like the configuration resource's
/// sections: {"section": {"field": "value"}}. A field with no supplied value keeps what it had.
/// </summary>
public static class ConfigSecrets
{
    /// <summary>Name of the user's secrets file inside the piecefit configuration folder.</summary>
    public const string FileName = "secrets.json";

    private static Func<string, string, string?> _source = FromEnvironmentOrUserFile;

    static ConfigSecrets() => StaticState.Register(static () => _source = FromEnvironmentOrUserFile);

    /// <summary>Where secret values come from: (section, field) to value or null. Replaceable, e.g. by a locally generated pair.</summary>
    public static Func<string, string, string?> Source
    {
        get => _source;
        set => _source = value ?? FromEnvironmentOrUserFile;
    }

    /// <summary>The environment variable that holds a section's field.</summary>
    public static string VariableName(string section, string field) =>
        "PIECEFIT_" + section.ToUpperInvariant() + "_" + field.ToUpperInvariant();

    /// <summary>The user's secrets file.</summary>
    public static string UserFilePath()
    {
        var home = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(home, "piecefit", FileName);
    }

    /// <summary>Fills every marked string field of every section from <see cref="Source"/>.</summary>
    public static void Apply(ConfigScriptable sections)
    {
        foreach (var sectionField in ConfigJson.SectionFields)
        {
            var section = sectionField.GetValue(sections);
            if (section is null) continue;
            foreach (var field in ConfigJson.PublicFields(section.GetType()))
            {
                if (field.FieldType != typeof(string) || !field.IsDefined(typeof(SecretAttribute), false)) continue;
                var value = _source(sectionField.Name, field.Name);
                if (!string.IsNullOrEmpty(value)) field.SetValue(section, value);
            }
        }
    }

    private static string? FromEnvironmentOrUserFile(string section, string field)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(VariableName(section, field));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        var path = UserFilePath();
        if (!File.Exists(path)) return null;
        try
        {
            return ConfigJson.Parse(File.ReadAllText(path)) is JsonObject root
                && root[section] is JsonObject s && s[field] is JsonValue v && v.TryGetValue<string>(out var text)
                ? text
                : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ConfigSecrets] {path}: cannot be read ({ex.Message}); secret settings stay empty");
            return null;
        }
    }
}
