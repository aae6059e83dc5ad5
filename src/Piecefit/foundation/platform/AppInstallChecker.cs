namespace QzKit;

/// <summary>Checks and launches other installed apps. The desktop has no package manager: nothing counts as installed.</summary>
public static class AppInstallChecker
{
    /// <summary>Whether a launch intent exists for <paramref name="bundleId"/>; always false on the desktop.</summary>
    public static bool CheckAppInstallation(string bundleId) => false;

    /// <summary>Launches the app when installed (never here); opens the store page when asked to; false unless launched.</summary>
    public static bool Launch(string bundleId, bool isOpenMarket)
    {
        if (CheckAppInstallation(bundleId)) return true;
        if (isOpenMarket) OpenStore(bundleId);
        return false;
    }

    /// <summary>Opens the store details page of <paramref name="bundleId"/>, or of this application when empty.</summary>
    public static void OpenStore(string? bundleId)
    {
        StorePage.Open(string.IsNullOrEmpty(bundleId) ? Piecefit.Engine.Application.Identifier : bundleId);
    }
}
