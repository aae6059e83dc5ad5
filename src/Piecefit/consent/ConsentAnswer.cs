using System.Text.Json;

namespace QzUserConsent;

/// <summary>Strict reading of the small JSON answers the privacy checks get.</summary>
public static class ConsentAnswer
{
    /// <summary>
    /// True when <paramref name="body"/> is a JSON object whose <paramref name="field"/> is true or false;
    /// the value in <paramref name="value"/>. Anything else (no body, a cut body, another JSON kind, the
    /// field missing, null or of another type) is no answer.
    /// </summary>
    public static bool TryReadBool(string? body, string field, out bool value)
    {
        value = false;
        if (string.IsNullOrWhiteSpace(body)) return false;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (!doc.RootElement.TryGetProperty(field, out var property)) return false;
            if (property.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = property.GetBoolean();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
