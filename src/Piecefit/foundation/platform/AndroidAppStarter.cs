namespace QzKit;

/// <summary>Starts another app by package name, or opens its store page when it cannot be started.</summary>
public static class AndroidAppStarter
{
    /// <summary>Starts the app when it has a launch intent and starts; otherwise opens its store details page.</summary>
    public static void StartApplication(string packageName)
    {
        var packages = AppInstallChecker.PackageManager;
        if (!(packages.HasLaunchIntent(packageName) && packages.Launch(packageName))) StorePage.Open(packageName);
    }
}
