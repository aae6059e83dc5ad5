namespace Engine;

/// <summary>Facts about the running application and the acts it can ask of its host.</summary>
public static class Application
{
    private static IApplicationHost Host => World.Current.Services.App;

    /// <summary>The application identifier (bundle id).</summary>
    public static string Identifier => Host.Identifier;

    /// <summary>The application's version text.</summary>
    public static string Version => Host.Version;

    /// <summary>The product name shown to the player.</summary>
    public static string ProductName => Host.ProductName;

    /// <summary>The maker's name.</summary>
    public static string CompanyName => Host.CompanyName;

    /// <summary>Directory for the save file, preferences and logs.</summary>
    public static string PersistentDataPath => Host.PersistentDataPath;

    /// <summary>Directory for files that may be fetched again, such as downloads; made by whoever writes there.</summary>
    public static string CachePath => Host.CachePath;

    /// <summary>True in a development build, where development-only views and logs are allowed.</summary>
    public static bool IsDevelopmentBuild => Host.IsDevelopmentBuild;

    /// <summary>The platform name the host reports, for example "linux".</summary>
    public static string Platform => Host.Platform;

    /// <summary>How the device reaches the internet right now.</summary>
    public static NetworkReachability InternetReachability => Host.Reachability;

    /// <summary>True while the application window has the focus.</summary>
    public static bool IsFocused => World.Current.Player.HasFocus;

    /// <summary>True while the application is paused (minimised or in the background).</summary>
    public static bool IsPaused => World.Current.Player.IsPaused;

    /// <summary>True once quitting began.</summary>
    public static bool IsQuitting => World.Current.Player.IsQuitting;

    /// <summary>Asks the host to end the application.</summary>
    public static void Quit() => Host.Quit();

    /// <summary>Opens an address in the browser or store.</summary>
    public static void OpenUrl(string url) => Host.OpenUrl(url);

    /// <summary>The title of the application's window.</summary>
    public static string WindowTitle
    {
        get => Host.WindowTitle;
        set => Host.WindowTitle = value;
    }
}
