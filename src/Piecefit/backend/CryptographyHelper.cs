using System.Text;

namespace QzKit;

/// <summary>Text encodings shared by the backend layer: Base64 of UTF-8 text in a form safe for names and paths.</summary>
public static class CryptographyHelper
{
    /// <summary>Base64 of the UTF-8 bytes of <paramref name="str"/>, with every "/" replaced by "-" so it can sit in a name or path.</summary>
    public static string ToBase64(string str) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? string.Empty)).Replace('/', '-');

    /// <summary>The text <see cref="ToBase64"/> made; throws <see cref="FormatException"/> for text that is not its output.</summary>
    public static string FromBase64(string s) =>
        Encoding.UTF8.GetString(Convert.FromBase64String((s ?? string.Empty).Replace('-', '/')));
}
