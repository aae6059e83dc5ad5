using System.Globalization;
using System.Numerics;
using System.Text;

namespace QzKit;

/// <summary>
/// Short display of very large integers: groups of three digits named by a postfix (k, M, B, T, then
/// aa…zz, Aa…Zz, aaa…). The postfixes of the first 1,000 group counts are made once; further ones are
/// computed when asked for.
/// </summary>
public sealed class BigIntegerHandler : SingletonSimple<BigIntegerHandler>
{
    public const int VAR_1000 = 1000;
    public const string FORMAT = "000";
    public const string CHAR_ZERO = "0";
#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    public const string delim = ".";
    public const string space = " ";
    public const string alphabet = "abcdefghijklmnopqrstuvwxyz";
#pragma warning restore IDE1006

    private static readonly BigInteger Thousand = VAR_1000;

    private readonly List<string> _postfixes = new();

    protected override void OnCreate()
    {
        for (var n = 0; n < VAR_1000; n++) _postfixes.Add(ComputePostfix(n));
    }

    /// <summary>The postfix of <paramref name="n"/> groups of three digits.</summary>
    public string GetPostfix(int n) => n >= 0 && n < _postfixes.Count ? _postfixes[n] : ComputePostfix(n);

    /// <summary>"1.234 M" for 1234567, "1 k" for 1000, "1.5 k" for 1500; the plain number below 1000.</summary>
    public string BigIntToStringShorten(BigInteger bi)
    {
        var sign = bi.Sign < 0 ? "-" : string.Empty;
        var value = BigInteger.Abs(bi);
        if (value < Thousand) return sign + value.ToString(CultureInfo.InvariantCulture);
        var groups = 0;
        var remainder = 0;
        for (var k = 6; k >= 1; k--)
        {
            var step = BigInteger.Pow(Thousand, k);
            while (value >= step)
            {
                groups += k;
                remainder = (int)(value / BigInteger.Pow(Thousand, k - 1) % Thousand);
                value /= step;
            }
        }
        var sb = new StringBuilder(sign).Append(value.ToString(CultureInfo.InvariantCulture));
        var fraction = remainder.ToString(FORMAT, CultureInfo.InvariantCulture).TrimEnd(CHAR_ZERO[0]);
        if (fraction.Length > 0) sb.Append(delim).Append(fraction);
        return sb.Append(space).Append(GetPostfix(groups)).ToString();
    }

    /// <summary>From the decimal text, the three digits after the leading part kept with their zeros: "1.000 k" for 1000.</summary>
    public string BigIntToStringShortenText(BigInteger bi)
    {
        var sign = bi.Sign < 0 ? "-" : string.Empty;
        var digits = BigInteger.Abs(bi).ToString(CultureInfo.InvariantCulture);
        if (digits.Length < 4) return sign + digits;
        var groups = (digits.Length - 1) / 3;
        var lead = (digits.Length - 1) % 3 + 1;
        return sign + digits[..lead] + delim + digits.Substring(lead, 3) + space + GetPostfix(groups);
    }

    private static string ComputePostfix(int n)
    {
        switch (n)
        {
            case <= 0: return string.Empty;
            case 1: return "k";
            case 2: return "M";
            case 3: return "B";
            case 4: return "T";
        }
        var m = n - 5;
        var q = m / 26;
        var r = m % 26;
        if (q == 0) return new string(alphabet[r], 2);
        if (q <= 26) return char.ToUpperInvariant(alphabet[q - 1]).ToString() + alphabet[r];
        // Beyond Zz the letters grow by one place per 26 × 26 steps: aaa onwards, then longer.
        var sb = new StringBuilder();
        sb.Insert(0, alphabet[r]);
        var rest = q - 1;
        sb.Insert(0, alphabet[rest % 26]);
        rest /= 26;
        while (rest > 0)
        {
            rest--;
            sb.Insert(0, alphabet[rest % 26]);
            rest /= 26;
        }
        return sb.ToString();
    }
}
