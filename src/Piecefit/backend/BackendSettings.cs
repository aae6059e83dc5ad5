using Engine;

namespace QzKit;

/// <summary>
/// Where the reward platform's services live and how the client authenticates to them. The hosts are
/// empty in the shipped configuration: the desktop host points them at its embedded server in memory,
/// or at the server given on its command line. The credentials never come from the configuration file.
/// </summary>
public partial class BackendSettings : SerializableSettings<BackendSettings>
{
    /// <summary>Base address of the games API (score webhook, key exchange, sanity check, ad-unit ids, status).</summary>
    public string gamesApiHost = "";

    /// <summary>Base address of the user API (ad-unit ids by advertising id, GDPR state).</summary>
    public string userApiHost = "";

    /// <summary>Base address of the progress-forwarding endpoint.</summary>
    public string progressHost = "";

    /// <summary>Base address of the public storage (default ad-unit id files).</summary>
    public string publicStorageHost = "";

    /// <summary>Base address of the IP-lookup endpoint.</summary>
    public string ipLookupHost = "";

    /// <summary>The time-out per try when the configured one cannot serve.</summary>
    public const int DefaultRequestTimeoutSeconds = 10;

    /// <summary>Seconds one try of a backend request may take before it counts as a connection error.</summary>
    public int requestTimeoutSeconds = DefaultRequestTimeoutSeconds;

    /// <summary>User name of the Basic authentication pair.</summary>
    [Secret] public string authName = "";

    /// <summary>Password of the Basic authentication pair.</summary>
    [Secret] public string authPass = "";

    /// <summary>Default password of the kit's string cipher.</summary>
    [Secret] public string stringCipherPassword = "";

    /// <summary>Password of the scrambled text form of built-in values.</summary>
    [Secret] public string scrambleKey = "";

    private bool _reportedBadTimeout;

    /// <summary>
    /// The time-out of one try: <see cref="requestTimeoutSeconds"/>, or the default when that is zero or less,
    /// since a try without a limit holds its caller's fallback for the whole run.
    /// </summary>
    public int TryTimeoutSeconds
    {
        get
        {
            if (requestTimeoutSeconds > 0) return requestTimeoutSeconds;
            if (!_reportedBadTimeout)
            {
                _reportedBadTimeout = true;
                Log.Warning($"[BackendSettings] requestTimeoutSeconds {requestTimeoutSeconds} is not a time-out; each try uses {DefaultRequestTimeoutSeconds} s");
            }
            return DefaultRequestTimeoutSeconds;
        }
    }
}
