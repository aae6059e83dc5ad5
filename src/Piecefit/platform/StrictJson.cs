using System.Text.Json;
using System.Text.Json.Nodes;

namespace QzKit;

/// <summary>
/// JSON text from outside (kept files, service answers) read into nodes with a name given twice in one
/// object refused while parsing. The node type would otherwise accept such text and throw
/// <see cref="ArgumentException"/> on first access, past every reader's <see cref="JsonException"/> handling.
/// </summary>
public static class StrictJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    /// <summary>The node of <paramref name="text"/>; throws <see cref="JsonException"/> for anything that is not one JSON value with unique names.</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: Options);
}
