namespace QzKit;

/// <summary>The iOS vendor id; this platform has none.</summary>
public sealed class IdvfIosUserId : AbsentPlatformUserId;
