using System.Numerics;

namespace QzKit;

/// <summary>Short display of large integers through <see cref="BigIntegerHandler"/>.</summary>
public static class BigIntegerFormatterHelper
{
    /// <summary>Forwards to <see cref="BigIntegerHandler.BigIntToStringShorten"/>.</summary>
    public static string ToStringShorten(BigInteger bi) => BigIntegerHandler.Instance.BigIntToStringShorten(bi);

    /// <summary>Forwards to <see cref="BigIntegerHandler.BigIntToStringShortenText"/>.</summary>
    public static string ToStringShortenText(BigInteger bi) => BigIntegerHandler.Instance.BigIntToStringShortenText(bi);
}
