namespace QzKit;

/// <summary>
/// The device's package manager as the kit uses it: whether another app can be launched, and launching
/// it. The kit's app-launch helpers go through this, so a test or another host can stand in for it.
/// </summary>
public interface IPackageManager
{
    /// <summary>True when the device has a launch intent for <paramref name="packageName"/>.</summary>
    bool HasLaunchIntent(string packageName);

    /// <summary>Starts the app's launch intent; false when there is none or the start failed.</summary>
    bool Launch(string packageName);
}
