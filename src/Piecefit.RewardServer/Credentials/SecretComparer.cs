using System.Security.Cryptography;
using System.Text;

namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// Compares a presented secret with the expected one in time that depends on neither: both are hashed
/// first, so even their lengths stay hidden, and the hashes are compared in constant time.
/// </summary>
public static class SecretComparer
{
    /// <summary>True when <paramref name="presented"/> equals <paramref name="expected"/>.</summary>
    public static bool AreEqual(ReadOnlySpan<byte> presented, string expected)
    {
        Span<byte> a = stackalloc byte[32];
        Span<byte> b = stackalloc byte[32];
        SHA256.HashData(presented, a);
        SHA256.HashData(Encoding.UTF8.GetBytes(expected), b);
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    /// <summary>True when <paramref name="presented"/> equals <paramref name="expected"/>.</summary>
    public static bool AreEqual(string presented, string expected) => AreEqual(Encoding.UTF8.GetBytes(presented), expected);
}
