using System.Text.Json;

namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// The secret values the game client reads too: the environment variable PIECEFIT_{SECTION}_{FIELD},
/// else the user's $XDG_CONFIG_HOME/piecefit/secrets.json (default ~/.config) shaped
/// {"section": {"field": "value"}}. The server reads them itself, so one setup serves both sides.
/// </summary>
public sealed class SecretsFile(Func<string, string?> environment, string filePath)
{
    /// <summary>The sources of this process: its environment and its user's file.</summary>
    public static SecretsFile ForCurrentUser() => new(Environment.GetEnvironmentVariable, DefaultPath(Environment.GetEnvironmentVariable));

    /// <summary>The user's secrets file under the XDG configuration home.</summary>
    public static string DefaultPath(Func<string, string?> environment)
    {
        // The same rule as the game client's, so both find the same file.
        var home = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(home, "piecefit", "secrets.json");
    }

    /// <summary>The file this reads.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>The environment variable of a section's field.</summary>
    public static string VariableName(string section, string field) =>
        "PIECEFIT_" + section.ToUpperInvariant() + "_" + field.ToUpperInvariant();

    /// <summary>The value of (section, field) and where it came from; null when neither source has one or the file cannot be read (<paramref name="problem"/> says why).</summary>
    public string? Read(string section, string field, out string source, out string? problem)
    {
        problem = null;
        var variable = VariableName(section, field);
        if (environment(variable) is { Length: > 0 } fromEnvironment)
        {
            source = "the environment";
            return fromEnvironment;
        }
        source = FilePath;
        if (!File.Exists(FilePath)) return null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(FilePath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Last(document.RootElement, section) is { } s && Last(s, field) is { ValueKind: JsonValueKind.String } v && v.GetString() is { Length: > 0 } text
                ? text
                : null;
        }
        // A text holding half a surrogate pair ("\ud800") parses, but reading it throws InvalidOperationException.
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = $"{FilePath} cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>The value of the last <paramref name="name"/> in an object: a name given twice keeps its last value, as the game reads the file.</summary>
    private static JsonElement? Last(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        JsonElement? found = null;
        foreach (var property in element.EnumerateObject())
            if (property.NameEquals(name)) found = property.Value;
        return found;
    }
}
