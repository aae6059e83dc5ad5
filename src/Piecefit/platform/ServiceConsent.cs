namespace QzKit;

/// <summary>One service's consent as the consent platform reports it.</summary>
/// <param name="DataProcessor">The service's name.</param>
/// <param name="Status">True when consent is given.</param>
/// <param name="TemplateId">The platform's template id of the service.</param>
/// <param name="IsEssential">Essential services cannot be refused.</param>
public sealed record ServiceConsent(string DataProcessor, bool Status, string TemplateId, bool IsEssential);
