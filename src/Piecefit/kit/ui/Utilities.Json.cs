using System.Collections;
using System.Globalization;
using System.Text;

namespace Vorn;

/// <summary>Static helpers of the game kit.</summary>
public static partial class Utilities
{
    /// <summary>
    /// Writes dictionaries, lists, strings, booleans and numbers as compact JSON (no whitespace), keys in the
    /// dictionary's own order. With <paramref name="addQuoteEscapes"/> the text is escaped once more so it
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
            case float f:
                sb.Append(f.ToString("G7", CultureInfo.InvariantCulture));
                break;
            case double d:
                sb.Append(d.ToString("G15", CultureInfo.InvariantCulture));
                break;
            case null:
                sb.Append("null");
                break;
            case IFormattable formattable:
                sb.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(data);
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
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c < 0x20 || c == '"' || c == '\\';
}
