namespace QzKit;

/// <summary>Settings of the remote-configuration controller.</summary>
public partial class FirebaseRemoteConfigControllerSettings : SerializableSettings<FirebaseRemoteConfigControllerSettings>
{
    /// <summary>Write the controller's log lines.</summary>
    public bool isLog;
}
