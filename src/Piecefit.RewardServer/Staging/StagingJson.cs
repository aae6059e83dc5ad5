using System.Text.Json;
using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>Reads and writes staging as JSON: the settings file and the admin API's bodies.</summary>
public static class StagingJson
{
    /// <summary>
    /// Options shared by the file and the admin API. An unknown field is an error rather than ignored, so
    /// a misspelt "isValidUsr" is reported instead of silently staging nothing.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A null where the model has none ("players": null, "banner": null) is refused, not stored for a handler to trip on.
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Parses <paramref name="json"/> as <typeparamref name="T"/>; null with <paramref name="error"/> set when it cannot.</summary>
    public static T? TryParse<T>(string json, out string? error) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            error = value is null ? "the body is null" : null;
            return value;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Reads the settings file at <paramref name="path"/>; null with <paramref name="error"/> set when it cannot be read or is invalid.</summary>
    public static StagingSettings? TryLoadFile(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {ex.Message}";
            return null;
        }
        var settings = TryParse<StagingSettings>(text, out error);
        if (settings is null)
        {
            error = $"{path}: {error}";
            return null;
        }
        if (StagingState.Problem(settings) is { } problem)
        {
            error = $"{path}: {problem}";
            return null;
        }
        return settings;
    }
}
