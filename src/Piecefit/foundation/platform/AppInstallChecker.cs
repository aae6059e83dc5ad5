using Engine;

namespace QzKit;

/// <summary>Checks and launches other installed apps through the device's package manager.</summary>
public static class AppInstallChecker
{
    private static IPackageManager _packageManager = new LocalPackageManager();

    static AppInstallChecker() => StaticState.Register(static () => _packageManager = new LocalPackageManager());

    /// <summary>The package manager asked; the desktop's stand-in unless a host or test puts another here.</summary>
    public static IPackageManager PackageManager
    {
        get => _packageManager;
        set => _packageManager = value ?? new LocalPackageManager();
    }

    /// <summary>Whether a launch intent exists for <paramref name="bundleId"/>.</summary>
    public static bool CheckAppInstallation(string bundleId) => _packageManager.HasLaunchIntent(bundleId);

    /// <summary>Launches the app when installed; opens the store page when asked to; false unless launched.</summary>
    public static bool Launch(string bundleId, bool isOpenMarket)
    {
        if (CheckAppInstallation(bundleId) && _packageManager.Launch(bundleId)) return true;
        if (isOpenMarket) OpenStore(bundleId);
        return false;
    }

    /// <summary>Opens the store details page of <paramref name="bundleId"/>, or of this application when empty.</summary>
    public static void OpenStore(string? bundleId)
    {
        StorePage.Open(string.IsNullOrEmpty(bundleId) ? Application.Identifier : bundleId);
    }
}
