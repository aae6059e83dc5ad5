using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Piecefit.Json;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>Reads a request body that must be one JSON object of bounded size.</summary>
public static class JsonBody
{
    /// <summary>
    /// <paramref name="text"/> as nodes, or <see cref="JsonException"/>: also for a name given twice and for an
    /// escape that is half a surrogate pair ("\ud800"), which the parser takes but reading the text then throws.
    /// </summary>
    public static JsonNode? Parse(string text) => StrictJson.Parse(text);

    /// <summary>The object, or null with <paramref name="problem"/> saying why not (too large, not JSON, not an object).</summary>
    public static async Task<(JsonObject? Body, string Problem)> ReadObjectAsync(HttpContext context, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes) return (null, $"the body is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return Parse(Encoding.UTF8.GetString(buffer.ToArray())) is JsonObject o ? (o, "") : (null, "the body is not a JSON object");
        }
        catch (JsonException ex)
        {
            return (null, "the body is not JSON: " + ex.Message);
        }
    }

    /// <summary>A map of text values, or null with a reason naming the entry at fault.</summary>
    public static Dictionary<string, string>? TextMap(JsonNode? node, string what, int maxKey, int maxValue, out string problem)
    {
        problem = "";
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (node is null) return map;
        if (node is not JsonObject o) { problem = $"\"{what}\" must be an object"; return null; }
        foreach (var (k, v) in o)
        {
            if (k.Length is 0 || k.Length > maxKey) { problem = $"\"{what}\": the name '{TemplateRules.Short(k)}' must have 1 to {maxKey} characters"; return null; }
            if (v is not JsonValue value || !value.TryGetValue<string>(out var text)) { problem = $"\"{what}\": the value of '{TemplateRules.Short(k)}' must be text"; return null; }
            if (text.Length > maxValue) { problem = $"\"{what}\": the value of '{TemplateRules.Short(k)}' is longer than {maxValue} characters"; return null; }
            map[k] = text;
        }
        return map;
    }
}
