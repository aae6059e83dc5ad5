using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// The one door through which the VPN check reaches identity and remote configuration: when the
/// identifiers are collected and their query parameters, when remote configuration is first updated,
/// and the remote "vpn_check_skip". Each leads to the real service; a test (or a development view)
/// may stage one, and a new world puts all back.
/// </summary>
public static class VpnCheckLinks
{
    static VpnCheckLinks() => StaticState.Register(Reset);

    /// <summary>True once the identifier service is done collecting.</summary>
    public static Func<bool> IsGettersDone { get; set; } = DefaultIsGettersDone;

    /// <summary>The identifier query parameters (gaid, user_id, idfv where present, then the consent parameters), each "&amp;key=value", escaped.</summary>
    public static Func<string> GetIdentifiers { get; set; } = DefaultGetIdentifiers;

    /// <summary>Runs an action once remote configuration is updated.</summary>
    public static Action<Action> ExecuteWhenRemoteInited { get; set; } = DefaultExecuteWhenRemoteInited;

    /// <summary>The remote "vpn_check_skip" value (its device copy until remote configuration is updated).</summary>
    public static Func<bool> IsSkip { get; set; } = DefaultIsSkip;

    private static bool DefaultIsGettersDone() => UserIdController.instance.IsGettersDone;

    private static string DefaultGetIdentifiers() => UserIdController.instance.GetIdentifiers(false, true, true);

    private static void DefaultExecuteWhenRemoteInited(Action a) => FirebaseRemoteConfigController.instance.ExecuteWhenInited(a);

    private static bool DefaultIsSkip() => VpnCheckerController.RemoteSkip?.Value ?? false;

    private static void Reset()
    {
        IsGettersDone = DefaultIsGettersDone;
        GetIdentifiers = DefaultGetIdentifiers;
        ExecuteWhenRemoteInited = DefaultExecuteWhenRemoteInited;
        IsSkip = DefaultIsSkip;
    }
}
