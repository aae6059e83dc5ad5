namespace QzKit;

/// <summary>Settings of the service boot: the services that must not be started.</summary>
public partial class SingletonMonolessSettings : SerializableSettings<SingletonMonolessSettings>
{
    /// <summary>Simple class names of services the boot skips; compared character for character.</summary>
    public List<string> controllersDisabled = new();
}
