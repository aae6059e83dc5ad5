namespace QzKit;

/// <summary>Settings of the remote-configuration, analytics and crash-reporting SDK stand-in.</summary>
public partial class FirebaseInitializerSettings : SerializableSettings<FirebaseInitializerSettings>
{
    /// <summary>
    /// Base address of the remote-configuration service and the analytics sink; empty in the shipped
    /// configuration: the desktop host points it at its embedded server in memory.
    /// </summary>
    public string serviceHost = "";

    /// <summary>Seconds one fetch may take before it fails.</summary>
    public int fetchTimeoutSeconds = 60;

    /// <summary>Cache expiration, in seconds, of a fetch that names none (12 hours).</summary>
    public int minimumFetchIntervalSeconds = 12 * 60 * 60;

    /// <summary>Listen for real-time updates once the controller subscribes.</summary>
    public bool isRealtimeEnabled = true;
}
