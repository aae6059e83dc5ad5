namespace QzKit;

/// <summary>Settings of the identifier service.</summary>
public partial class UserIdControllerSettings : SerializableSettings<UserIdControllerSettings>
{
    public bool IsLog;
}
