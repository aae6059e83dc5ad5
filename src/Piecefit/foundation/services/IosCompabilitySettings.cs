namespace QzKit;

/// <summary>Settings of <see cref="IosCompabilityController"/>; nothing on this platform reads them.</summary>
public partial class IosCompabilitySettings : SerializableSettings<IosCompabilitySettings>
{
    /// <summary>Reset sound when the app is resumed.</summary>
    public bool isSoundResetOnUnpause;
}
