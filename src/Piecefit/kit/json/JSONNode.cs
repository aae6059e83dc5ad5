using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Vorn;

/// <summary>
/// A read-only JSON value that never throws on a wrong guess about its shape: a missing key or index
/// gives an empty node, an empty node reads as 0, false, "" and no children, and a number keeps the
/// text it was written with (so version stamps compare as text whatever their size).
/// </summary>
public sealed class JSONNode
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private static readonly IReadOnlyList<JSONNode> NoChildren = Array.Empty<JSONNode>();
    private static readonly IReadOnlyList<string> NoKeys = Array.Empty<string>();

    /// <summary>The shared empty node handed out for every missing value.</summary>
    public static readonly JSONNode None = new(JSONNodeKind.None, string.Empty, null, null);

    private readonly List<JSONNode>? _children;
    private readonly List<string>? _keys;
    private readonly Dictionary<string, JSONNode>? _byKey;

    private JSONNode(JSONNodeKind kind, string value, List<JSONNode>? children, List<string>? keys)
    {
        Kind = kind;
        Value = value;
        _children = children;
        _keys = keys;
        if (keys != null && children != null)
        {
            _byKey = new Dictionary<string, JSONNode>(StringComparer.Ordinal);
            for (var i = 0; i < keys.Count; i++) _byKey[keys[i]] = children[i]; // a repeated key: the last one wins
        }
    }

    /// <summary>What this node holds.</summary>
    public JSONNodeKind Kind { get; }

    /// <summary>The value as text: a string's characters, a number as written, "true"/"false", else "".</summary>
    public string Value { get; }

    /// <summary>False for the empty node of a missing value or of text that did not parse.</summary>
    public bool Exists => Kind != JSONNodeKind.None;

    /// <summary>True for a missing value and for the literal null.</summary>
    public bool IsNull => Kind is JSONNodeKind.None or JSONNodeKind.Null;

    public bool IsObject => Kind == JSONNodeKind.Object;
    public bool IsArray => Kind == JSONNodeKind.Array;
    public bool IsString => Kind == JSONNodeKind.String;
    public bool IsNumber => Kind == JSONNodeKind.Number;
    public bool IsBoolean => Kind == JSONNodeKind.Boolean;

    /// <summary>Number of members of an object or elements of an array; 0 for anything else.</summary>
    public int Count => _children?.Count ?? 0;

    /// <summary>The members' values of an object or the elements of an array, in document order.</summary>
    public IReadOnlyList<JSONNode> Children => _children ?? NoChildren;

    /// <summary>The member names of an object in document order (a repeated name appears once per occurrence).</summary>
    public IReadOnlyList<string> Keys => _keys ?? NoKeys;

    /// <summary>The member of that name, or the empty node.</summary>
    public JSONNode this[string key] =>
        _byKey != null && _byKey.TryGetValue(key, out var node) ? node : None;

    /// <summary>The element (or member, for an object) at that position, or the empty node.</summary>
    public JSONNode this[int index] =>
        _children != null && index >= 0 && index < _children.Count ? _children[index] : None;

    /// <summary>True when this is an object with a member of that name.</summary>
    public bool HasKey(string key) => _byKey?.ContainsKey(key) ?? false;

    /// <summary>The value as a 64-bit float; 0 when it is no number.</summary>
    public double AsDouble =>
        double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0d;

    /// <summary>The value as a 32-bit float; 0 when it is no number or does not fit.</summary>
    public float AsFloat
    {
        get
        {
            var f = (float)AsDouble;
            return float.IsFinite(f) ? f : 0f;
        }
    }

    /// <summary>The value as a 32-bit integer, fractions truncated, saturated at the type's limits; 0 when it is no number.</summary>
    public int AsInt =>
        int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : (int)Math.Clamp(Math.Truncate(AsDouble), int.MinValue, int.MaxValue);

    /// <summary>The value as a 64-bit integer, fractions truncated, saturated at the type's limits; 0 when it is no number.</summary>
    public long AsLong
    {
        get
        {
            if (long.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            var d = Math.Truncate(AsDouble);
            // 2^63 itself does not fit, so the limits are checked before the cast.
            if (d >= 9223372036854775808d) return long.MaxValue;
            if (d <= -9223372036854775808d) return long.MinValue;
            return (long)d;
        }
    }

    /// <summary>The value as a boolean: a boolean itself, the text "true"/"false" in any case, a non-zero number; else false.</summary>
    public bool AsBool => Kind switch
    {
        JSONNodeKind.Boolean => Value == "true",
        JSONNodeKind.Number => AsDouble != 0d,
        JSONNodeKind.String => bool.TryParse(Value.Trim(), out var b) && b,
        _ => false,
    };

    /// <summary>Parses JSON text; empty or malformed text gives the empty node.</summary>
    public static JSONNode Parse(string? text) => TryParse(text, out var node, out _) ? node : None;

    /// <summary>Parses JSON text, telling why it failed when it did: "at line L, column C: reason" (both counted from 1).</summary>
    public static bool TryParse(string? text, out JSONNode node, out string error)
    {
        node = None;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(EscapeLoneSurrogates(text), Options);
            node = From(doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            error = Describe(e);
            return false;
        }
    }

    // The parser's message ends with its own zero-based "LineNumber: 0 | BytePositionInLine: 1." tail;
    // a person counts from one and wants the place first.
    private static string Describe(JsonException e)
    {
        var reason = e.Message;
        var tail = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail >= 0) reason = reason[..tail];
        reason = reason.Trim().TrimEnd('.');
        if (e.LineNumber is not { } line) return reason;
        var column = (e.BytePositionInLine ?? 0) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"at line {line + 1}, column {column}: {reason}");
    }

    // The parser works on UTF-8, which has no form for half a surrogate pair, and rejects the whole text
    // over one. Written as an escape, the code unit survives inside a string (and still fails the text
    // anywhere else, where it was never valid).
    private static string EscapeLoneSurrogates(string text)
    {
        var i = 0;
        while (i < text.Length && !char.IsSurrogate(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    // The parser refuses to hand out a string holding an escaped lone surrogate; such text is decoded
    // here, code unit by code unit, so it reads as written.
    private static string StringOf(JsonElement e)
    {
        try
        {
            return e.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            return Unescape(JsonMarshal.GetRawUtf8Value(e));
        }
    }

    private static string NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return Unescape(JsonMarshal.GetRawUtf8PropertyName(p));
        }
    }

    private static string Unescape(ReadOnlySpan<byte> raw)
    {
        if (raw.Length >= 2 && raw[0] == (byte)'"' && raw[^1] == (byte)'"') raw = raw[1..^1];
        var text = Encoding.UTF8.GetString(raw);
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            var kind = text[++i];
            switch (kind)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < text.Length &&
                              ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit):
                    sb.Append((char)unit);
                    i += 4;
                    break;
                default: sb.Append(kind); break; // \" \\ \/
            }
        }
        return sb.ToString();
    }

    private static JSONNode From(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var keys = new List<string>();
                var values = new List<JSONNode>();
                foreach (var p in e.EnumerateObject())
                {
                    keys.Add(NameOf(p));
                    values.Add(From(p.Value));
                }
                return new JSONNode(JSONNodeKind.Object, string.Empty, values, keys);
            }
            case JsonValueKind.Array:
            {
                var values = new List<JSONNode>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) values.Add(From(item));
                return new JSONNode(JSONNodeKind.Array, string.Empty, values, null);
            }
            case JsonValueKind.String:
                return new JSONNode(JSONNodeKind.String, StringOf(e), null, null);
            case JsonValueKind.Number:
                return new JSONNode(JSONNodeKind.Number, e.GetRawText(), null, null);
            case JsonValueKind.True:
                return new JSONNode(JSONNodeKind.Boolean, "true", null, null);
            case JsonValueKind.False:
                return new JSONNode(JSONNodeKind.Boolean, "false", null, null);
            case JsonValueKind.Null:
                return new JSONNode(JSONNodeKind.Null, string.Empty, null, null);
            default:
                return None;
        }
    }

    /// <summary>The value's text, for logs.</summary>
    public override string ToString() => Kind switch
    {
        JSONNodeKind.Object => $"{{object of {Count}}}",
        JSONNodeKind.Array => $"[array of {Count}]",
        JSONNodeKind.Null => "null",
        JSONNodeKind.None => "(none)",
        _ => Value,
    };
}
