using System.Text.Json;

namespace QzUserConsent;

/// <summary>The sanity check's answer: whether the backend accepts this player on a VPN.</summary>
public sealed class ServerResponseData
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>True when the player may play through a VPN.</summary>
    public bool isValidUser { get; init; }
#pragma warning restore IDE1006

    /// <summary>Reads an answer: only a JSON object whose "isValidUser" is true accepts; anything else (missing, another type, not JSON) refuses.</summary>
    public static ServerResponseData Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return new ServerResponseData();
        try
        {
            using var doc = JsonDocument.Parse(body);
            var ok = doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("isValidUser", out var v)
                && v.ValueKind == JsonValueKind.True;
            return new ServerResponseData { isValidUser = ok };
        }
        catch (JsonException)
        {
            return new ServerResponseData();
        }
    }
}
