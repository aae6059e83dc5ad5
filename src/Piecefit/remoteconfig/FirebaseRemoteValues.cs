namespace QzKit;

/// <summary>The controller's gate and typed reads behind <see cref="RemoteConfigAccess"/>, for the callers that read through that door.</summary>
public sealed class FirebaseRemoteValues : IRemoteValues
{
    public bool IsUpdated => FirebaseRemoteConfigController.isUpdated;

    public T GetValue<T>(string key, T defValue) => FirebaseRemoteConfigController.GetValue(key, defValue);
}
