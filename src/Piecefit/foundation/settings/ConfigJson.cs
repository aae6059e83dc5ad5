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

    /// <summary>
    /// Parses JSON text leniently (comments, trailing commas). A key repeated inside one object is
    /// reported by its path and the last one is kept, as serializers read such objects.
    /// </summary>
    public static JsonNode? Parse(string text, Action<string>? onDuplicateKey = null)
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        return ToNode(document.RootElement, "$", onDuplicateKey);
    }

    /// <summary>
    /// Fills the public fields of <paramref name="target"/> from <paramref name="section"/>; reports fields
    /// it cannot read (by their dotted path) and leaves them at what they held. Nested records are
    /// filled field by field, so one bad value deep inside spoils only itself.
    /// </summary>
    public static void Fill(object target, JsonObject section, Action<string, Exception> onBadField) =>
        Fill(target, section, onBadField, "");

    private static void Fill(object target, JsonObject section, Action<string, Exception> onBadField, string prefix)
    {
        var fields = PublicFields(target.GetType()).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var (key, value) in section)
        {
            if (!fields.TryGetValue(key, out var field)) continue;
            var path = prefix + key;
            try
            {
                if (value is JsonObject nested && IsRecord(field.FieldType))
                {
                    var current = field.GetValue(target) ?? Activator.CreateInstance(field.FieldType)!;
                    Fill(current, nested, onBadField, path + ".");
                    field.SetValue(target, current);
                    continue;
                }
                var read = value?.Deserialize(field.FieldType, Options);
                // Settings code reads its fields without null checks: null is a missing value, not a value.
                if (read is null && Nullable.GetUnderlyingType(field.FieldType) is null)
                    throw new JsonException("null is not a value of " + field.FieldType.Name);
                if (read is float f && !float.IsFinite(f) || read is double d && !double.IsFinite(d))
                    throw new JsonException("the number is out of range of " + field.FieldType.Name);
                field.SetValue(target, read);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                onBadField(path, ex);
            }
        }
    }

    /// <summary>A record as a JSON object with its fields in declaration order; secret fields are written empty.</summary>
    public static JsonObject ToObject(object record)
    {
        var obj = new JsonObject();
        foreach (var field in PublicFields(record.GetType()))
        {
            // Secrets reach the loaded settings from the environment; writing them out would put them in the file.
            var value = field.IsDefined(typeof(SecretAttribute), false) && field.FieldType == typeof(string) ? "" : field.GetValue(record);
            obj[field.Name] = JsonSerializer.SerializeToNode(value, field.FieldType, Options);
        }
        return obj;
    }

    /// <summary>A plain record type that is filled field by field (not text, not a collection).</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;

    private static JsonNode? ToNode(JsonElement element, string path, Action<string>? onDuplicateKey)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject())
                {
                    var at = path + "." + property.Name;
                    if (obj.ContainsKey(property.Name)) onDuplicateKey?.Invoke(at);
                    obj[property.Name] = ToNode(property.Value, at, onDuplicateKey);
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    array.Add(ToNode(item, path + "[" + index++ + "]", onDuplicateKey));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var k = info.Properties.Count - 1; k >= 0; k--)
            if (info.Properties[k].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(k);
    }
}
