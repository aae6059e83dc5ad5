namespace Piecefit.RewardServer.Storage;

/// <summary>A public key one run of the game registered, with the ids it named its player by.</summary>
public sealed record RegisteredKey
{
    /// <summary>The application id.</summary>
    public required string ApplicationId { get; init; }

    /// <summary>The platform user id, or empty.</summary>
    public required string UserId { get; init; }

    /// <summary>The app-set id, or empty.</summary>
    public required string AppSetId { get; init; }

    /// <summary>The advertising id, or empty (an all-zero id is kept as empty: it names nobody).</summary>
    public required string AdvertisingId { get; init; }

    /// <summary>The game version that registered it.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The DER SubjectPublicKeyInfo of the RSA key.</summary>
    public required byte[] PublicKey { get; init; }

    /// <summary>When it was registered, UTC.</summary>
    public required DateTimeOffset RegisteredUtc { get; init; }
}
