namespace Vorn;

/// <summary>How a pool hides a copy while it is free.</summary>
public enum PoolBehaviour
{
    /// <summary>Free copies are deactivated.</summary>
    ActiveState = 0,
    /// <summary>Free copies stay active but are transparent and ignore touches.</summary>
    GroupAlpha = 1,
}
