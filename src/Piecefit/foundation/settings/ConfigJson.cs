using System.Reflection;
using Engine;
using System.Runtime.InteropServices;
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
        TypeInfoResolver = ConfigJsonContext.Default.WithAddedModifier(FieldsOnly),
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
    /// reported by its path and the last one is kept, as serializers read such objects. A key that is no
    /// text (half a surrogate pair, escaped) is reported by its path, written as in the file, and skipped
    /// with its value.
    /// </summary>
    public static JsonNode? Parse(string text, Action<string>? onDuplicateKey = null, Action<string>? onUnreadableKey = null)
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        return ToNode(document.RootElement, "$", onDuplicateKey, onUnreadableKey);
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
                if (IsNonFinite(read))
                    throw new JsonException("the number is out of range of " + field.FieldType.Name);
                // Lists and arrays of records are read whole: a number inside them that overflowed is put back here.
                if (read is not null) ResetNonFinite(read, path, onBadField);
                field.SetValue(target, read);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                onBadField(path, ex);
            }
        }
    }

    /// <summary>A float or double that is infinite or not a number.</summary>
    private static bool IsNonFinite(object? value) =>
        value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d);

    /// <summary>
    /// Walks a value read whole (a list or array of records, a record) and puts every float or double that
    /// is not finite back to its code default (a list's own numbers to 0), reporting each by its path.
    /// </summary>
    private static void ResetNonFinite(object value, string path, Action<string, Exception> onBadField)
    {
        switch (value)
        {
            case string:
                return;
            case System.Collections.IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    var at = path + "[" + i + "]";
                    if (IsNonFinite(list[i]))
                    {
                        list[i] = list[i] is float ? 0f : 0d;
                        onBadField(at, new JsonException("the number is out of range"));
                    }
                    else if (list[i] is { } item && !item.GetType().IsPrimitive) ResetNonFinite(item, at, onBadField);
                }
                return;
        }
        var type = value.GetType();
        if (!IsRecord(type)) return;
        object? defaults = null;
        foreach (var field in PublicFields(type))
        {
            var at = path + "." + field.Name;
            var current = field.GetValue(value);
            if (IsNonFinite(current))
            {
                defaults ??= Activator.CreateInstance(type);
                field.SetValue(value, field.GetValue(defaults));
                onBadField(at, new JsonException("the number is out of range of " + field.FieldType.Name));
            }
            else if (current is not null && !field.FieldType.IsPrimitive) ResetNonFinite(current, at, onBadField);
        }
    }

    /// <summary>
    /// A record as a JSON object with its fields in declaration order; secret fields are written empty.
    /// A value JSON cannot hold (a number set to infinity in code) is written as null with a log line, so
    /// writing settings out never throws.
    /// </summary>
    public static JsonObject ToObject(object record)
    {
        var obj = new JsonObject();
        foreach (var field in PublicFields(record.GetType()))
        {
            // Secrets reach the loaded settings from the environment; writing them out would put them in the file.
            var value = field.IsDefined(typeof(SecretAttribute), false) && field.FieldType == typeof(string) ? "" : field.GetValue(record);
            try
            {
                obj[field.Name] = JsonSerializer.SerializeToNode(value, field.FieldType, Options);
            }
            catch (Exception ex) when (ex is ArgumentException or JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"[ConfigJson] ToObject | {record.GetType().Name}.{field.Name} cannot be written ({ex.Message}); written as null");
                obj[field.Name] = null;
            }
        }
        return obj;
    }

    /// <summary>A plain record type that is filled field by field (not text, not a collection).</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;

    private static JsonNode? ToNode(JsonElement element, string path, Action<string>? onDuplicateKey, Action<string>? onUnreadableKey)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject())
                {
                    if (!TryName(property, out var name))
                    {
                        onUnreadableKey?.Invoke(path + "." + System.Text.Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property)));
                        continue;
                    }
                    var at = path + "." + name;
                    if (obj.ContainsKey(name)) onDuplicateKey?.Invoke(at);
                    obj[name] = ToNode(property.Value, at, onDuplicateKey, onUnreadableKey);
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    array.Add(ToNode(item, path + "[" + index++ + "]", onDuplicateKey, onUnreadableKey));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    // An escaped half of a surrogate pair parses, but has no form as a .NET string name.
    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var k = info.Properties.Count - 1; k >= 0; k--)
            if (info.Properties[k].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(k);
    }
}
