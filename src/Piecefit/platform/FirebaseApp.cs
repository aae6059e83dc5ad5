namespace QzKit;

/// <summary>The SDK's default app instance: which application and which service it speaks for.</summary>
public sealed record FirebaseApp(string Name, string AppId, string ServiceHost)
{
    /// <summary>Name of the default instance.</summary>
    public const string DefaultName = "[DEFAULT]";
}
