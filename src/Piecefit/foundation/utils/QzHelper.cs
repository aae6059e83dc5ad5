using System.Globalization;
using System.Text;

namespace QzKit;

/// <summary>Text helpers of the service kit.</summary>
public static class QzHelper
{
    private const string AllowedSymbols = "abcdefghijklmnopqrstuvwxyz0123456789_- =.,[](){}%$#!?:/\\";

    /// <summary>Keeps only the characters whose lower-case form is a letter, digit or one of the allowed marks.</summary>
    public static string HandleSymbols(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            if (AllowedSymbols.Contains(char.ToLowerInvariant(c))) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The part of <paramref name="input"/> after the first <paramref name="from"/> and before the next <paramref name="to"/>.</summary>
    public static string Cut(string input, string from, string? to = null, string delim = "\u0001")
    {
        var marked = input.Replace(from, delim);
        var start = marked.IndexOf(delim, StringComparison.Ordinal);
        if (start < 0) return "";
        var rest = marked[(start + delim.Length)..];
        if (!string.IsNullOrEmpty(to))
        {
            var markedTo = rest.Replace(to, "\u0002");
            var end = markedTo.IndexOf('\u0002');
            if (end >= 0) rest = markedTo[..end].Replace("\u0002", to);
            else rest = markedTo.Replace("\u0002", to);
        }
        return rest.Replace(delim, from);
    }

    /// <summary>True when <paramref name="verNew"/> is a greater version than <paramref name="verOld"/>.</summary>
    public static bool CompareVersions(string verOld, string verNew)
    {
        if (verOld.Contains("beta", StringComparison.Ordinal) || verNew.Contains("beta", StringComparison.Ordinal))
        {
            verOld = verOld.Replace("0-beta", "-1", StringComparison.Ordinal);
            verNew = verNew.Replace("0-beta", "-1", StringComparison.Ordinal);
        }
        var oldParts = verOld.Split('.');
        var newParts = verNew.Split('.');
        var count = Math.Max(oldParts.Length, newParts.Length);
        for (var k = 0; k < count; k++)
        {
            var o = k < oldParts.Length ? oldParts[k] : "0";
            var n = k < newParts.Length ? newParts[k] : "0";
            if (!int.TryParse(o, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var oi)
                || !int.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ni))
                return false;
            if (oi != ni) return ni > oi;
        }
        return false;
    }
}
