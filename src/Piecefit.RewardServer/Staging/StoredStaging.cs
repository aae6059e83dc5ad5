namespace Piecefit.RewardServer.Staging;

/// <summary>The staging as the database holds it: its revision, and its JSON (null when the caller already has this revision).</summary>
public sealed record StoredStaging(long Revision, string? SettingsJson);
