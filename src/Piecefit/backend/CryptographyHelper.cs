using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QzKit;

/// <summary>
/// The kit's string ciphers and text encodings: password-based AES text encryption, the scrambled form
/// of built-in values, MD5 digests and a Base64 variant safe for names and paths.
/// </summary>
/// <remarks>
/// New texts take the versioned form "v2:" + Base64(salt | IV | cipher text | HMAC-SHA256): a random
/// IV per text, keys from PBKDF2-SHA256 over the password with a random salt, and a tag checked before
/// anything is decrypted. The older form (AES-256-CBC, key = SHA-256 of the password, zero IV) is still
/// read, so texts stored by earlier versions stay readable; it is never written.
/// </remarks>
public static class CryptographyHelper
{
    /// <summary>Marks the versioned form; Base64 never contains ":", so the older form cannot start so.</summary>
    public const string VersionedPrefix = "v2:";

    /// <summary>PBKDF2 rounds of the versioned form.</summary>
    public const int Pbkdf2Iterations = 100_000;

    private const int SaltSize = 16;
    private const int IvSize = 16;
    private const int TagSize = 32;

    /// <summary>Prepared keys per password and salt; the one salt this process writes with per password is under the empty salt's entry.</summary>
    private static readonly ConcurrentDictionary<(string Password, string Salt), DerivedKeys> _encryptors = new();

    /// <summary>The default password of the string cipher: the secret setting "stringCipherPassword".</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static string PASS_DEFAULT => RequireSetting(BackendSettings.i.stringCipherPassword, nameof(BackendSettings.stringCipherPassword));

    /// <summary>The password of the scrambled form: the secret setting "scrambleKey".</summary>
    public static string KEY => RequireSetting(BackendSettings.i.scrambleKey, nameof(BackendSettings.scrambleKey));
#pragma warning restore IDE1006

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="str"/>, with every "/" replaced by "-" so it can sit in a name or path.</summary>
    public static string ToBase64(string str) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? string.Empty)).Replace('/', '-');

    /// <summary>The text <see cref="ToBase64"/> made; throws <see cref="FormatException"/> for text that is not its output.</summary>
    public static string FromBase64(string s) =>
        Encoding.UTF8.GetString(Convert.FromBase64String((s ?? string.Empty).Replace('-', '/')));

    /// <summary>Encrypts with <see cref="PASS_DEFAULT"/>.</summary>
    public static string Encrypt(string s) => EncryptString(s, PASS_DEFAULT);

    /// <summary>Encrypts with <see cref="PASS_DEFAULT"/>.</summary>
    public static string EncryptString(string plainText) => EncryptString(plainText, PASS_DEFAULT);

    /// <summary>Decrypts with <see cref="PASS_DEFAULT"/>.</summary>
    public static string Decrypt(string s) => DecryptString(s, PASS_DEFAULT);

    /// <summary>Decrypts with <see cref="PASS_DEFAULT"/>.</summary>
    public static string DecryptString(string cipherText) => DecryptString(cipherText, PASS_DEFAULT);

    /// <summary>The versioned cipher text of <paramref name="plainText"/> under <paramref name="password"/>.</summary>
    public static string EncryptString(string plainText, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        var keys = WriteKeys(password);
        var iv = RandomNumberGenerator.GetBytes(IvSize);
        using var aes = Aes.Create();
        aes.Key = keys.Encryption;
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText ?? string.Empty), iv, PaddingMode.PKCS7);
        var body = new byte[SaltSize + IvSize + cipher.Length + TagSize];
        keys.Salt.CopyTo(body, 0);
        iv.CopyTo(body, SaltSize);
        cipher.CopyTo(body, SaltSize + IvSize);
        var tag = HMACSHA256.HashData(keys.Mac, body.AsSpan(0, body.Length - TagSize));
        tag.CopyTo(body, body.Length - TagSize);
        return VersionedPrefix + Convert.ToBase64String(body);
    }

    /// <summary>
    /// The text of either cipher form. Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="CryptographicException"/> for a wrong password, a changed text or bad padding.
    /// </summary>
    public static string DecryptString(string cipherText, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        ArgumentNullException.ThrowIfNull(cipherText);
        if (!cipherText.StartsWith(VersionedPrefix, StringComparison.Ordinal)) return DecryptLegacy(cipherText, password);
        var body = Convert.FromBase64String(cipherText[VersionedPrefix.Length..]);
        if (body.Length < SaltSize + IvSize + 16 + TagSize) throw new CryptographicException("cipher text too short");
        var salt = body.AsSpan(0, SaltSize).ToArray();
        var keys = KeysFor(password, salt);
        var expected = HMACSHA256.HashData(keys.Mac, body.AsSpan(0, body.Length - TagSize));
        if (!CryptographicOperations.FixedTimeEquals(expected, body.AsSpan(body.Length - TagSize))) throw new CryptographicException("cipher text changed or wrong password");
        using var aes = Aes.Create();
        aes.Key = keys.Encryption;
        var plain = aes.DecryptCbc(body.AsSpan(SaltSize + IvSize, body.Length - SaltSize - IvSize - TagSize), body.AsSpan(SaltSize, IvSize), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>The older form, read only: AES-256-CBC with the SHA-256 of the password as key and a zero IV.</summary>
    public static string DecryptLegacy(string cipherText, string password)
    {
        var bytes = Convert.FromBase64String(cipherText);
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(password));
        return Encoding.UTF8.GetString(aes.DecryptCbc(bytes, new byte[IvSize], PaddingMode.PKCS7));
    }

    /// <summary>The scrambled form: the UTF-8 bytes as decimal numbers joined by ";", in <see cref="ToBase64"/>, encrypted with <see cref="KEY"/>.</summary>
    public static string UselessEncode(string s)
    {
        var numbers = string.Join(';', Encoding.UTF8.GetBytes(s ?? string.Empty).Select(b => b.ToString(CultureInfo.InvariantCulture)));
        return EncryptString(ToBase64(numbers), KEY);
    }

    /// <summary>The text of the scrambled form (either cipher form); throws as <see cref="DecryptString(string, string)"/> does.</summary>
    public static string UselessDecode(string s)
    {
        var numbers = FromBase64(DecryptString(s, KEY));
        if (numbers.Length == 0) return string.Empty;
        var bytes = numbers.Split(';').Select(p => byte.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>MD5 of the ASCII bytes of <paramref name="input"/> as 32 upper-case hexadecimal digits.</summary>
#pragma warning disable CA5351 // a digest the backend asks for as an id, not as a protection
    public static string CalculateMD5Hash(string input) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input ?? string.Empty)));
#pragma warning restore CA5351

    private static string RequireSetting(string? value, string name) =>
        string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException($"backendSettings.{name} is not set (environment or the user's secrets file)")
            : value;

    private static DerivedKeys WriteKeys(string password) =>
        _encryptors.GetOrAdd((password, string.Empty), static key => Derive(key.Password, RandomNumberGenerator.GetBytes(SaltSize)));

    private static DerivedKeys KeysFor(string password, byte[] salt)
    {
        var mine = WriteKeys(password);
        if (mine.Salt.AsSpan().SequenceEqual(salt)) return mine;
        return _encryptors.GetOrAdd((password, Convert.ToBase64String(salt)), static (key, s) => Derive(key.Password, s), salt);
    }

    private static DerivedKeys Derive(string password, byte[] salt)
    {
        var material = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Pbkdf2Iterations, HashAlgorithmName.SHA256, 64);
        return new DerivedKeys(salt, material[..32], material[32..]);
    }

    private sealed record DerivedKeys(byte[] Salt, byte[] Encryption, byte[] Mac);
}
