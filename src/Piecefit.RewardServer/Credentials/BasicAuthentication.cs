using System.Text;
using Microsoft.Net.Http.Headers;

namespace Piecefit.RewardServer.Credentials;

/// <summary>Checks a request's "Authorization: Basic ..." against the server's pair.</summary>
public static class BasicAuthentication
{
    /// <summary>The challenge sent with every 401 of the platform paths.</summary>
    public const string Challenge = "Basic realm=\"piecefit\", charset=\"UTF-8\"";

    /// <summary>
    /// True when the header carries the server's pair. The user name and the password are both
    /// compared, always, so the time taken says nothing about which of them was wrong. The pair is
    /// read as UTF-8, which gives the same bytes as ASCII for ASCII names.
    /// </summary>
    public static bool IsAuthorized(string? header, ServerCredentials credentials)
    {
        if (header is null || !header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return false;
        byte[] decoded;
        try
        {
            decoded = Convert.FromBase64String(header["Basic ".Length..].Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        var colon = Array.IndexOf(decoded, (byte)':');
        if (colon < 0) return false;
        var nameOk = SecretComparer.AreEqual(decoded.AsSpan(0, colon), credentials.AuthName);
        var passOk = SecretComparer.AreEqual(decoded.AsSpan(colon + 1), credentials.AuthPass);
        return nameOk & passOk;
    }

    /// <summary>The header value a client sends for a pair.</summary>
    public static string HeaderFor(string name, string pass) =>
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(name + ":" + pass));

    /// <summary>Name of the header checked.</summary>
    public static string HeaderName => HeaderNames.Authorization;
}
