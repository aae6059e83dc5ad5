using System.Security.Cryptography;
using System.Text;

namespace Piecefit.RewardServer.Analytics;

/// <summary>
/// The identity of an analytics upload: a digest of its application, instance and events, so a client
/// resending an upload whose answer it lost (to another instance, perhaps) does not store its events twice.
/// </summary>
public static class UploadKey
{
    /// <summary>Hex SHA-256 over an unambiguous encoding (lengths before texts) of every event of the upload.</summary>
    public static string Of(IReadOnlyList<AnalyticsEvent> events)
    {
        var text = new StringBuilder();
        foreach (var e in events)
        {
            Append(text, e.AppId);
            Append(text, e.AppInstanceId);
            Append(text, e.Name);
            text.Append(e.TimestampMicros).Append(';');
            foreach (var (k, v) in e.Parameters)
            {
                Append(text, k);
                Append(text, v);
            }
            text.Append('|');
            foreach (var (k, v) in e.UserProperties.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                Append(text, k);
                Append(text, v);
            }
            text.Append('#');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void Append(StringBuilder text, string value) => text.Append(value.Length).Append(':').Append(value);
}
