using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>
/// Everything a person or a test can stage: the answers per player and per server, the default
/// ad-unit files per application, and a fault per path. The shape of the settings file and of the
/// admin API's bodies.
/// </summary>
public sealed record StagingSettings
{
    /// <summary>Answers of the requests that carry no player id.</summary>
    [JsonPropertyName("server")] public ServerStaging Server { get; init; } = new();

    /// <summary>Per player, keyed by user id, app-set id or advertising id; the key "default" applies to everyone else.</summary>
    [JsonPropertyName("players")] public Dictionary<string, PlayerStaging> Players { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The public default ad-unit file per application id; the key "default" serves any other application.</summary>
    [JsonPropertyName("applications")] public Dictionary<string, AdUnitIds> Applications { get; init; } = new(StringComparer.Ordinal);

    /// <summary>A fault per request path, e.g. "/get/adUnitIds".</summary>
    [JsonPropertyName("faults")] public Dictionary<string, PathFault> Faults { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The key of the entry that applies to players or applications without one of their own.</summary>
    public const string DefaultKey = "default";
}

/// <summary>The per-server answers: the region rules the player's address falls under.</summary>
public sealed record ServerStaging
{
    /// <summary>"useGdpr" of "/loomtime/location/gdprState"; the stricter rules unless staged otherwise.</summary>
    [JsonPropertyName("useGdpr")] public bool UseGdpr { get; init; } = true;

    /// <summary>"isCalifornia" of "/ip-handler".</summary>
    [JsonPropertyName("isCalifornia")] public bool IsCalifornia { get; init; }
}

/// <summary>One player's answers; a field left out falls back to the "default" entry, then to the built-in value.</summary>
public sealed record PlayerStaging
{
    /// <summary>"isValidUser" of the sanity check: whether a VPN is accepted for this player (built-in: true).</summary>
    [JsonPropertyName("isValidUser")] public bool? IsValidUser { get; init; }

    /// <summary>"show" of the early-interstitial request (built-in: false).</summary>
    [JsonPropertyName("showEarlyInterstitial")] public bool? ShowEarlyInterstitial { get; init; }

    /// <summary>"configuration"."adVariant" of the status request (built-in: empty, not onboarded).</summary>
    [JsonPropertyName("adVariant")] public string? AdVariant { get; init; }

    /// <summary>"examinationRequired" of the status request (built-in: false).</summary>
    [JsonPropertyName("examinationRequired")] public bool? ExaminationRequired { get; init; }

    /// <summary>The ad-unit ids of both ad-unit requests; none staged answers 404, so the caller falls back.</summary>
    [JsonPropertyName("adUnitIds")] public AdUnitIds? AdUnitIds { get; init; }
}

/// <summary>The three ad-unit ids of the ad-unit answers.</summary>
public sealed record AdUnitIds
{
    /// <summary>"banner_ad_unit_id".</summary>
    [JsonPropertyName("banner")] public string Banner { get; init; } = "";

    /// <summary>"rewarded_ad_unit_id".</summary>
    [JsonPropertyName("rewarded")] public string Rewarded { get; init; } = "";

    /// <summary>"interstitial_ad_unit_id".</summary>
    [JsonPropertyName("interstitial")] public string Interstitial { get; init; } = "";
}

/// <summary>
/// A staged fault of one path. The delay comes first; then the connection is reset, or the status is
/// answered, or a 200 with a body that is no JSON; with none of those the request is answered normally.
/// </summary>
public sealed record PathFault
{
    /// <summary>Status to answer instead (400 to 599), or null.</summary>
    [JsonPropertyName("status")] public int? Status { get; init; }

    /// <summary>Milliseconds to wait before answering (at most <see cref="MaxDelayMs"/>).</summary>
    [JsonPropertyName("delayMs")] public int DelayMs { get; init; }

    /// <summary>Answer 200 with a body that is no JSON.</summary>
    [JsonPropertyName("malformedBody")] public bool MalformedBody { get; init; }

    /// <summary>Drop the connection without an answer.</summary>
    [JsonPropertyName("reset")] public bool Reset { get; init; }

    /// <summary>How many requests the fault applies to before the path answers normally again; null for all.</summary>
    [JsonPropertyName("times")] public int? Times { get; init; }

    /// <summary>The longest delay a fault may stage: two minutes.</summary>
    public const int MaxDelayMs = 120_000;

    /// <summary>Why this fault cannot be staged, or null when it can.</summary>
    public string? Problem()
    {
        if (Status is { } s && (s < 400 || s > 599)) return "status must be between 400 and 599";
        if (DelayMs < 0 || DelayMs > MaxDelayMs) return $"delayMs must be between 0 and {MaxDelayMs}";
        if (Times is < 1) return "times must be at least 1";
        var outcomes = (Status is null ? 0 : 1) + (MalformedBody ? 1 : 0) + (Reset ? 1 : 0);
        if (outcomes > 1) return "status, malformedBody and reset exclude each other";
        if (outcomes == 0 && DelayMs == 0) return "a fault needs a status, a delay, malformedBody or reset";
        return null;
    }
}
