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

    /// <summary>Seconds one try of a backend request may take before it counts as a connection error.</summary>
    public int requestTimeoutSeconds = 10;

    /// <summary>User name of the Basic authentication pair.</summary>
    [Secret] public string authName = "";

    /// <summary>Password of the Basic authentication pair.</summary>
    [Secret] public string authPass = "";
}
