namespace QzUserConsent;

/// <summary>How the consent controller classifies a service of the consent platform.</summary>
/// <param name="name">The service's exact name.</param>
/// <param name="template">The platform's template id.</param>
/// <param name="isAds">True when refusing the service refuses advertising.</param>
/// <param name="partname">A lower-case fragment of the service's name.</param>
#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
public sealed record DataProvider(string name, string template, bool isAds, string partname);
#pragma warning restore IDE1006
