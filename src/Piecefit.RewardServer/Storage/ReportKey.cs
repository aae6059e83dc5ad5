using System.Security.Cryptography;
using System.Text;

namespace Piecefit.RewardServer.Storage;

/// <summary>The identity of a report for de-duplication: a digest of its path, parameters and data headers.</summary>
public static class ReportKey
{
    /// <summary>Hex SHA-256 over an unambiguous encoding of the report (lengths before texts, so no two reports collide by concatenation).</summary>
    public static string Of(RecordedReport report)
    {
        var text = new StringBuilder();
        Append(text, report.Path);
        foreach (var (k, v) in report.Parameters)
        {
            Append(text, k);
            Append(text, v);
        }
        text.Append('|');
        foreach (var (k, v) in report.Headers.OrderBy(h => h.Key, StringComparer.Ordinal))
        {
            Append(text, k);
            Append(text, v);
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void Append(StringBuilder text, string value) => text.Append(value.Length).Append(':').Append(value);
}
