using System.Text;

namespace QzKit;

/// <summary>Base64, the address-safe Base64 form of the public key and signatures, and UTF-8 conversions.</summary>
public static class EncryptionExt
{
    /// <summary>What "+" becomes in an address.</summary>
    public const string REPLACE_PLUS = "%2B";

    /// <summary>What "/" becomes in an address.</summary>
    public const string REPLACE_SLASH = "%2F";

    /// <summary>Standard Base64 of <paramref name="bytes"/>.</summary>
    public static string ToStringBase64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The bytes of standard Base64 text; throws <see cref="FormatException"/> for anything else.</summary>
    public static byte[] ToBytesFromBase64String(string s) => Convert.FromBase64String(s);

    /// <summary>"+" as "%2B", then "/" as "%2F": Base64 that survives a query unchanged ("=" is left as it is).</summary>
    public static string ToUrlFriendly(string s) => s.Replace("+", REPLACE_PLUS, StringComparison.Ordinal).Replace("/", REPLACE_SLASH, StringComparison.Ordinal);

    /// <summary>The reverse of <see cref="ToUrlFriendly"/>.</summary>
    public static string FromUrlFriendly(string s) => s.Replace(REPLACE_PLUS, "+", StringComparison.Ordinal).Replace(REPLACE_SLASH, "/", StringComparison.Ordinal);

    /// <summary>The UTF-8 text of <paramref name="bytes"/>.</summary>
    public static string FromBytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>The UTF-8 bytes of <paramref name="s"/>.</summary>
    public static byte[] FromStringToBytes(string s) => Encoding.UTF8.GetBytes(s);
}
