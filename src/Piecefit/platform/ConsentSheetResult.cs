namespace QzKit;

/// <summary>What the user chose on the consent sheet: a status per service and, in California, the opt-out.</summary>
/// <param name="Statuses">Consent per service name.</param>
/// <param name="OptedOut">The do-not-sell switch.</param>
public sealed record ConsentSheetResult(IReadOnlyDictionary<string, bool> Statuses, bool OptedOut);
