namespace Engine;

/// <summary>Whether and how the network can be reached.</summary>
/// <summary>Application facts and acts that only the host knows.</summary>
public interface IApplicationHost
{
    /// <summary>The application identifier (bundle id), for example "com.vorn.piecefit".</summary>
    string Identifier { get; }

    /// <summary>The application's version text, for example "1.0.0".</summary>
    string Version { get; }

    /// <summary>The product name shown to the player.</summary>
    string ProductName { get; }

    /// <summary>The maker's name.</summary>
    string CompanyName { get; }

    /// <summary>Directory for the save file, preferences and logs; exists once read.</summary>
    string PersistentDataPath { get; }

    /// <summary>Directory for files that may be fetched again (downloads); need not exist yet.</summary>
    string CachePath { get; }

    /// <summary>True in development builds, where extra logging is allowed.</summary>
    bool IsDevelopmentBuild { get; }

    /// <summary>The platform's name: "linux" on the desktop.</summary>
    string Platform { get; }

    /// <summary>Whether the network can be reached right now.</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();

    /// <summary>Opens an address in the user's browser or store.</summary>
    void OpenUrl(string url);

    /// <summary>The title the application's window shows; a host without a window keeps it for whoever asks.</summary>
    string WindowTitle { get; set; }
}
