using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vorn;

/// <summary>Static helpers of the game kit.</summary>
public static partial class Utilities
{
    /// <summary>
    /// Writes dictionaries, lists (and other collections), strings, booleans and numbers as compact JSON (no
    /// whitespace), keys in the dictionary's own order; enums as their number, NaN and infinities as null,
    /// any other value as the string of its text. With <paramref name="addQuoteEscapes"/> the text is escaped once more so it
    /// can sit inside another JSON string.
    /// </summary>
    public static string ConvertToJsonString(object? data, bool addQuoteEscapes = false)
    {
        var sb = new StringBuilder();
        Write(sb, data, addQuoteEscapes);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? data, bool nested)
    {
        switch (data)
        {
            case IDictionary dictionary:
            {
                sb.Append('{');
                var first = true;
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty, nested);
                    sb.Append(':');
                    Write(sb, entry.Value, nested);
                }
                sb.Append('}');
                break;
            }
            case IList list:
            {
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(sb, list[i], nested);
                }
                sb.Append(']');
                break;
            }
            case string s:
                WriteString(sb, s, nested);
                break;
            case char c:
                WriteString(sb, c.ToString(), nested);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            // JSON has no NaN or infinity; one such value must not make the whole text unreadable.
            case float f:
                sb.Append(float.IsFinite(f) ? f.ToString("G7", CultureInfo.InvariantCulture) : "null");
                break;
            case double d:
                sb.Append(double.IsFinite(d) ? d.ToString("G15", CultureInfo.InvariantCulture) : "null");
                break;
            case Half h:
                sb.Append(Half.IsFinite(h) ? ((float)h).ToString("G7", CultureInfo.InvariantCulture) : "null");
                break;
            case Enum e:
                sb.Append(e.ToString("D"));
                break;
            case null:
                sb.Append("null");
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or nint or nuint
                or decimal or BigInteger or Int128 or UInt128:
                sb.Append(((IFormattable)data).ToString(null, CultureInfo.InvariantCulture));
                break;
            case IEnumerable sequence:
                sb.Append('[');
                var firstItem = true;
                foreach (var item in sequence)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    Write(sb, item, nested);
                }
                sb.Append(']');
                break;
            // Whatever else has a text form that is no JSON number, so it is written as a string.
            default:
                WriteString(sb, Convert.ToString(data, CultureInfo.InvariantCulture) ?? string.Empty, nested);
                break;
        }
    }

    // Escaping is applied once for plain output and twice for output meant to live inside another JSON
    // string, so the embedded text decodes back to valid JSON. Text without quotes, backslashes or
    // control characters comes out unchanged either way.
    private static void WriteString(StringBuilder sb, string text, bool nested)
    {
        var quote = nested ? "\\\"" : "\"";
        var escaped = EscapeJson(text);
        if (nested) escaped = EscapeJson(escaped);
        sb.Append(quote).Append(escaped).Append(quote);
    }

    private static string EscapeJson(string text)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    // Half a surrogate pair has no UTF-8 form: written raw it would be lost in the file.
                    else if (c < 0x20 || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c < 0x20 || c == '"' || c == '\\' || char.IsSurrogate(c);
}
