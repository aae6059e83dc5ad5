using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace QzKit;

/// <summary>
/// JSON reading and writing of settings records: public instance fields only, keys spelled exactly as
/// the fields, missing keys keep code defaults, unknown keys are ignored, enumerations as integers.
/// </summary>
/// <remarks>
/// Properties are left out on purpose: settings classes gain computed members (remote-backed values,
/// the identifier of the running platform) that must never be read or written as data.
/// </remarks>
internal static class ConfigJson
{
    /// <summary>Serializer options for settings values: fields only, no properties, pretty output.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The sections of the container, in declaration (= writing) order.</summary>
    public static IReadOnlyList<FieldInfo> SectionFields { get; } = PublicFields(typeof(ConfigScriptable));

    /// <summary>Public instance fields of a type in declaration order.</summary>
    public static FieldInfo[] PublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>Parses JSON text leniently (comments, trailing commas).</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: DocumentOptions);

    /// <summary>Fills the public fields of <paramref name="target"/> from <paramref name="section"/>; reports fields it cannot read.</summary>
    public static void Fill(object target, JsonObject section, Action<string, Exception> onBadField)
    {
        var fields = PublicFields(target.GetType()).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var (key, value) in section)
        {
            if (!fields.TryGetValue(key, out var field)) continue;
            try
            {
                var read = value is null ? null : value.Deserialize(field.FieldType, Options);
                if (read is null && field.FieldType.IsValueType) throw new JsonException("null for a value field");
                field.SetValue(target, read);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                onBadField(key, ex);
            }
        }
    }

    /// <summary>A record as a JSON object with its fields in declaration order.</summary>
    public static JsonObject ToObject(object record)
    {
        var obj = new JsonObject();
        foreach (var field in PublicFields(record.GetType()))
            obj[field.Name] = JsonSerializer.SerializeToNode(field.GetValue(record), field.FieldType, Options);
        return obj;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var k = info.Properties.Count - 1; k >= 0; k--)
            if (info.Properties[k].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(k);
    }
}
