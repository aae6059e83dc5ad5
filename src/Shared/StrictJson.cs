using System.Text.Json;
using System.Text.Json.Nodes;

namespace Piecefit.Json;

/// <summary>
/// JSON text from outside (kept files, service answers, request bodies) read into nodes, refusing two kinds of text the
/// parser takes but reading then throws on, past every reader's <see cref="JsonException"/> handling: a
/// name given twice in one object (<see cref="ArgumentException"/> on first access) and an escape that is
/// half a surrogate pair, such as "\ud800" (<see cref="InvalidOperationException"/> when the text is read).
/// The game and the reward server each compile this file, so both read outside JSON by the same rule.
/// </summary>
internal static class StrictJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    /// <summary>The node of <paramref name="text"/>; throws <see cref="JsonException"/> for anything that is not one readable JSON value.</summary>
    public static JsonNode? Parse(string text)
    {
        try
        {
            // The check for repeated names reads every name while parsing, so it may throw here too.
            using (var document = JsonDocument.Parse(text, Options)) ReadEveryText(document.RootElement);
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonException(ex.Message, ex);
        }
        return JsonNode.Parse(text, documentOptions: Options);
    }

    private static void ReadEveryText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) ReadEveryText(item);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    ReadEveryText(property.Value);
                }
                break;
        }
    }
}
