using System.Security.Cryptography;
using System.Text;
using Piecefit.RewardServer.Requests;

namespace Piecefit.RewardServer.Signing;

/// <summary>
/// The signing rules of score reports: which public keys may be registered, where the signature sits in
/// a report's query, and whether it verifies (RSA-SHA256, PKCS#1 v1.5) over the query text as received.
/// </summary>
public static class ScoreSignatures
{
    /// <summary>The separator before the signature, which must be the query's last parameter.</summary>
    public const string Marker = "&signature=";

    /// <summary>The smallest key accepted, in bits.</summary>
    public const int MinKeyBits = 2048;

    /// <summary>Keys of a player tried against one report, newest first.</summary>
    public const int MaxKeysTried = 16;

    /// <summary>Length of a signature made by a 2048-bit key.</summary>
    public const int SignatureBytes = 256;

    /// <summary>
    /// The DER SubjectPublicKeyInfo of an RSA key of at least <see cref="MinKeyBits"/> bits from its Base64
    /// text (decoded once from the query); a 400 for anything else.
    /// </summary>
    public static byte[] ParsePublicKey(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) throw new BadRequestException("parameter \"publicKey\" is missing");
        byte[] der;
        try
        {
            der = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw new BadRequestException("parameter \"publicKey\" is not Base64");
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(der, out var read);
            if (read != der.Length) throw new BadRequestException("parameter \"publicKey\" has bytes after the key");
            if (rsa.KeySize < MinKeyBits) throw new BadRequestException($"parameter \"publicKey\" is a {rsa.KeySize}-bit key; at least {MinKeyBits} bits are needed");
        }
        catch (CryptographicException)
        {
            throw new BadRequestException("parameter \"publicKey\" is not a DER SubjectPublicKeyInfo of an RSA key");
        }
        return der;
    }

    /// <summary>False for an empty advertising id or one made only of "0" and "-": such an id names nobody.</summary>
    public static bool IsAdvertisingIdValid(string id) => id.Length > 0 && id.Any(c => c is not ('0' or '-'));

    /// <summary>
    /// The signed text and the signature of a raw query ("?" included or not): the text between "?" and the last
    /// "&amp;signature=", and the bytes after it. Null when the query carries no signature; a 400 when it is not
    /// the last parameter or not Base64 of <see cref="SignatureBytes"/> bytes.
    /// </summary>
    public static (string Signed, byte[] Signature)? Split(string? rawQuery, ParsedQuery query)
    {
        var raw = (rawQuery ?? "").TrimStart('?');
        var at = raw.LastIndexOf(Marker, StringComparison.Ordinal);
        if (at < 0)
        {
            if (query.Get("signature") is not null) throw new BadRequestException("parameter \"signature\" must be the last parameter, after \"&\"");
            return null;
        }
        var text = raw[(at + Marker.Length)..];
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Uri.UnescapeDataString(text));
        }
        catch (Exception ex) when (ex is FormatException or UriFormatException)
        {
            throw new BadRequestException("parameter \"signature\" is not Base64");
        }
        if (signature.Length != SignatureBytes) throw new BadRequestException($"parameter \"signature\" is {signature.Length} bytes, not {SignatureBytes}");
        return (raw[..at], signature);
    }

    /// <summary>True when <paramref name="signature"/> verifies over the UTF-8 bytes of <paramref name="signed"/> with the key.</summary>
    public static bool Verifies(string signed, byte[] signature, byte[] publicKey)
    {
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(publicKey, out _);
            return rsa.VerifyData(Encoding.UTF8.GetBytes(signed), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
