namespace QzKit;

/// <summary>The reward a rewarded ad grants, as configured in the mediation service.</summary>
/// <param name="Label">The reward's name.</param>
/// <param name="Amount">How many of it.</param>
public sealed record AdReward(string Label, int Amount);
