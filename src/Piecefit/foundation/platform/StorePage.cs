using Engine;

namespace QzKit;

/// <summary>The app store's web details page of a package.</summary>
public static class StorePage
{
    /// <summary>Web host of the store.</summary>
    public const string Host = "https://play.google.com";

    /// <summary>The details page address of <paramref name="packageName"/>.</summary>
    public static string Url(string packageName) =>
        Host + "/store/apps/details?id=" + Uri.EscapeDataString(packageName);

    /// <summary>Opens the details page through the engine.</summary>
    public static void Open(string packageName) => Application.OpenUrl(Url(packageName));
}
