namespace QzKit;

/// <summary>Settings section of the remote-configuration SDK starter; it has no fields of its own yet.</summary>
public partial class FirebaseInitializerSettings : SerializableSettings<FirebaseInitializerSettings>
{
}
