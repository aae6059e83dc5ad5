using QzKit;

namespace QzUserConsent;

/// <summary>Settings of the VPN checker.</summary>
public partial class VpnCheckerControllerSettings : SerializableSettings<VpnCheckerControllerSettings>
{
    public bool isLog;
}
