namespace QzKit;

/// <summary>One service of a consent ruleset.</summary>
/// <param name="TemplateId">The platform's template id.</param>
/// <param name="Name">The name shown and reported.</param>
/// <param name="Description">What the service does with the data.</param>
/// <param name="IsEssential">Always on; the user cannot refuse it.</param>
public sealed record ConsentRulesetService(string TemplateId, string Name, string Description, bool IsEssential);
