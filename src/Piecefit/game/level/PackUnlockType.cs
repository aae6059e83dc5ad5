namespace Vorn;

/// <summary>How a pack is unlocked.</summary>
public enum PackUnlockType
{
    /// <summary>Always open.</summary>
    None = 0,
    /// <summary>Opened once bought with coins.</summary>
    Coins = 1,
    /// <summary>Open while the player holds enough stars.</summary>
    Stars = 2,
}
