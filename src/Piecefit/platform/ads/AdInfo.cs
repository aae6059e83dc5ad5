namespace QzKit;

/// <summary>What the mediation service tells about one ad: who served it, what it earned and where it ran.</summary>
/// <param name="AdUnitIdentifier">The ad-unit id the ad was loaded for.</param>
/// <param name="AdFormat">The format text: "BANNER", "INTER", "REWARDED" or "MREC".</param>
/// <param name="NetworkName">The ad network that served the ad.</param>
/// <param name="NetworkPlacement">The network's own placement id.</param>
/// <param name="Placement">The placement passed with the show.</param>
/// <param name="CreativeIdentifier">The creative shown.</param>
/// <param name="Revenue">Revenue of the impression in US dollars.</param>
/// <param name="RevenuePrecision">How exact the revenue is: "exact", "estimated", "publisher_defined".</param>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue,
    string RevenuePrecision);
