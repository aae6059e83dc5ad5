namespace QzKit;

/// <summary>Settings of the start-up chain.</summary>
public partial class ServicesInitilizerSettings : SerializableSettings<ServicesInitilizerSettings>
{
    /// <summary>Run the chain when the service starts.</summary>
    public bool isInitializeAutomatically = true;
}
