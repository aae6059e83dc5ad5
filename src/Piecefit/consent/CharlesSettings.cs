using QzKit;

namespace QzUserConsent;

/// <summary>Settings section of the VPN checker's proxy check; it has no fields of its own yet.</summary>
public partial class CharlesSettings : SerializableSettings<CharlesSettings>
{
}
