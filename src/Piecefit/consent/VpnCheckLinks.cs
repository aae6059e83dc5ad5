using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// What the VPN check needs of identity and remote configuration, reached through one door: when the
/// identifiers are collected and their query parameters, when remote configuration is first updated and
/// the remote "vpn_check_skip". Each defaults to the state before those services have started (no
/// identifiers beyond the consent parameters, configuration ready at once, the check not skipped); the
/// services set their own when they start, and tests stage each.
/// </summary>
public static class VpnCheckLinks
{
    /// <summary>The remote key that switches the whole check off.</summary>
    public const string SkipKey = "vpn_check_skip";

    static VpnCheckLinks() => StaticState.Register(Reset);

    /// <summary>True once the identifier service is done collecting.</summary>
    public static Func<bool> IsGettersDone { get; set; } = static () => true;

    /// <summary>The identifier query parameters (gaid, user_id, idfv where present, then the consent parameters), each "&amp;key=value", escaped.</summary>
    public static Func<string> GetIdentifiers { get; set; } = static () => UserConsentController.GetConsentDataParamsUrl(true);

    /// <summary>Runs an action once remote configuration is updated.</summary>
    public static Action<Action> ExecuteWhenRemoteInited { get; set; } = static a => a();

    /// <summary>The remote "vpn_check_skip" value.</summary>
    public static Func<bool> IsSkip { get; set; } = static () => false;

    private static void Reset()
    {
        IsGettersDone = static () => true;
        GetIdentifiers = static () => UserConsentController.GetConsentDataParamsUrl(true);
        ExecuteWhenRemoteInited = static a => a();
        IsSkip = static () => false;
    }
}
