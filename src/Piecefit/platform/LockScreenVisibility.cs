namespace QzKit;

/// <summary>What a channel's notifications show on a locked screen.</summary>
public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}
