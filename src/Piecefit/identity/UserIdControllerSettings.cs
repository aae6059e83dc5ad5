namespace QzKit;

/// <summary>Settings of the identifier service.</summary>
public partial class UserIdControllerSettings : SerializableSettings<UserIdControllerSettings>
{
    public bool IsLog;

    /// <summary>The device limits ad tracking: the identifier plugin answers the all-zero advertising id.</summary>
    public bool isLimitAdTracking;
}
