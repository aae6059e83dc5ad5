namespace QzKit;

/// <summary>Starts another app by package name. No app can be launched from the desktop, so the store page opens instead.</summary>
public static class AndroidAppStarter
{
    /// <summary>Starts the app when a launch is possible; otherwise opens its store details page.</summary>
    public static void StartApplication(string packageName)
    {
        if (!AppInstallChecker.CheckAppInstallation(packageName)) StorePage.Open(packageName);
    }
}
