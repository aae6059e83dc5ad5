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

    /// <summary>Web host of the iOS store.</summary>
    public const string IosHost = "https://apps.apple.com";

    /// <summary>The iOS store's write-review page of the store id <paramref name="appStoreId"/>.</summary>
    public static string IosWriteReviewUrl(string appStoreId) =>
        IosHost + string.Format("/app/id{0}", Uri.EscapeDataString(appStoreId ?? "")) + "?action=write-review";

    /// <summary>Opens the details page through the engine.</summary>
    public static void Open(string packageName) => Application.OpenUrl(Url(packageName));
}
