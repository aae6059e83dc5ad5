using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The ad subsystem's access points to the services around it (identifiers, consent, analytics, the
/// native dialog queue). Each starts with the answer of a device where that service has nothing yet; the
/// services set them when they start, and tests set them to scripted answers.
/// </summary>
public static class AdsPeers
{
    static AdsPeers() => StaticState.Register(Reset);

    /// <summary>The platform user id; empty while unknown.</summary>
    public static Func<string> UserId { get; set; } = () => "";

    /// <summary>Runs the action once the advertising identifier is known.</summary>
    public static Action<Action> ExecuteOnAdvertisingId { get; set; } = a => a();

    /// <summary>The identifier and consent query parameters, each with its leading "&amp;" (old advertising-id name, "userId=").</summary>
    public static Func<string> IdentifierParameters { get; set; } = () => "";

    /// <summary>Whether GDPR applies: null while not known.</summary>
    public static Func<bool?> IsGdpr { get; set; } = () => null;

    /// <summary>Consent to the pre-bidding vendor.</summary>
    public static Func<bool> IsConsentAmazon { get; set; } = () => false;

    /// <summary>Subscribes a handler to every consent change.</summary>
    public static Action<Action> SubscribeConsentChanged { get; set; } = _ => { };

    /// <summary>Removes a consent-change handler.</summary>
    public static Action<Action> UnsubscribeConsentChanged { get; set; } = _ => { };

    /// <summary>The iOS tracking flag for the Audience Network (never read on this platform).</summary>
    public static Func<bool> GetAteFlagValue { get; set; } = () => false;

    /// <summary>Logs an analytics event with its parameters in order.</summary>
    public static Action<string, IReadOnlyList<KeyValuePair<string, object?>>> LogAnalyticsEvent { get; set; } = LogEventLine;

    /// <summary>Shows a native message box (title, message, button); queued behind others.</summary>
    public static Action<string, string, string> ShowNativePopup { get; set; } = ShowThroughDialogs;

    /// <summary>Puts every access point back to its first answer.</summary>
    public static void Reset()
    {
        UserId = () => "";
        ExecuteOnAdvertisingId = a => a();
        IdentifierParameters = () => "";
        IsGdpr = () => null;
        IsConsentAmazon = () => false;
        SubscribeConsentChanged = _ => { };
        UnsubscribeConsentChanged = _ => { };
        GetAteFlagValue = () => false;
        LogAnalyticsEvent = LogEventLine;
        ShowNativePopup = ShowThroughDialogs;
    }

    private static void LogEventLine(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Log.Info("[Analytics] " + name + " " + string.Join(", ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));

    private static void ShowThroughDialogs(string title, string message, string button) =>
        World.Current.Services.Dialogs.Show(new DialogRequest(title, message, new[] { button }));
}
