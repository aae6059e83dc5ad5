namespace Piecefit.RewardServer.Staging;

/// <summary>One player's resolved answers.</summary>
public sealed record PlayerAnswers(bool ShowEarlyInterstitial, string AdVariant, bool ExaminationRequired, AdUnitIds? AdUnitIds);
