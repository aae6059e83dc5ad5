namespace QzKit;

/// <summary>The iOS advertising id; this platform has none.</summary>
public sealed class IdfaIosUserId : AbsentPlatformUserId;
