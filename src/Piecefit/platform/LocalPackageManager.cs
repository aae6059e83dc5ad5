namespace QzKit;

/// <summary>
/// The desktop's stand-in for the package manager. A desktop has no phone apps: nothing has a launch
/// intent, so every launch fails and the callers fall back on the store page, as they would on a phone
/// without the app.
/// </summary>
public sealed class LocalPackageManager : IPackageManager
{
    /// <inheritdoc />
    public bool HasLaunchIntent(string packageName) => false;

    /// <inheritdoc />
    public bool Launch(string packageName) => false;
}
