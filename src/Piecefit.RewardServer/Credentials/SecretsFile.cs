using System.Text.Json;
using System.Text.Json.Nodes;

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
            var root = JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return root is JsonObject o && o[section] is JsonObject s && s[field] is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0
                ? text
                : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{FilePath} cannot be read ({ex.Message})";
            return null;
        }
    }
}
