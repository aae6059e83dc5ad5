using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The ad subsystem's access points to the services around it: identifiers (the identifier service),
/// the GDPR answer, the pre-bidding consent and consent changes (the consent controller), analytics (the
/// analytics stand-in) and the native dialog queue. Tests set them to scripted answers.
/// </summary>
public static class AdsPeers
{
    static AdsPeers() => StaticState.Register(Reset);

    /// <summary>The platform user id; empty while unknown.</summary>
    public static Func<string> UserId { get; set; } = () => UserIdController.instance.UserId;

    /// <summary>Runs the action once the advertising identifier is known.</summary>
    public static Action<Action> ExecuteOnAdvertisingId { get; set; } = UserIdController.ExecuteOnAdvertisingId;

    /// <summary>The identifier and consent query parameters, each with its leading "&amp;" (old advertising-id name, "userId=").</summary>
    public static Func<string> IdentifierParameters { get; set; } = () => BackendParametersCompiler.GetIdentifiers(isOldGaidName: true, isAppendPrefix: true, isUserIdUnderscore: false);

    /// <summary>Whether GDPR applies: null while not known.</summary>
    public static Func<bool?> IsGdpr { get; set; } = () => QzUserConsent.ConsentRequirements.IsGdpr;

    /// <summary>Consent to the pre-bidding vendor.</summary>
    public static Func<bool> IsConsentAmazon { get; set; } = () => QzUserConsent.UserConsentController.IsConsentAmazon;

    /// <summary>Subscribes a handler to every consent change.</summary>
    public static Action<Action> SubscribeConsentChanged { get; set; } = a => QzUserConsent.UserConsentController.OnConsentChanged += a;

    /// <summary>Removes a consent-change handler.</summary>
    public static Action<Action> UnsubscribeConsentChanged { get; set; } = a => QzUserConsent.UserConsentController.OnConsentChanged -= a;

    /// <summary>The iOS tracking flag for the Audience Network (never read on this platform).</summary>
    public static Func<bool> GetAteFlagValue { get; set; } = QzUserConsent.UserConsentController.GetAteFlagValue;

    /// <summary>Logs an analytics event with its parameters in order.</summary>
    public static Action<string, IReadOnlyList<KeyValuePair<string, object?>>> LogAnalyticsEvent { get; set; } = LogThroughAnalytics;

    /// <summary>Shows a native message box (title, message, button); queued behind others.</summary>
    public static Action<string, string, string> ShowNativePopup { get; set; } = ShowThroughQueue;

    /// <summary>Puts every access point back to its first answer.</summary>
    public static void Reset()
    {
        UserId = () => UserIdController.instance.UserId;
        ExecuteOnAdvertisingId = UserIdController.ExecuteOnAdvertisingId;
        IdentifierParameters = () => BackendParametersCompiler.GetIdentifiers(isOldGaidName: true, isAppendPrefix: true, isUserIdUnderscore: false);
        IsGdpr = () => QzUserConsent.ConsentRequirements.IsGdpr;
        IsConsentAmazon = () => QzUserConsent.UserConsentController.IsConsentAmazon;
        SubscribeConsentChanged = a => QzUserConsent.UserConsentController.OnConsentChanged += a;
        UnsubscribeConsentChanged = a => QzUserConsent.UserConsentController.OnConsentChanged -= a;
        GetAteFlagValue = QzUserConsent.UserConsentController.GetAteFlagValue;
        LogAnalyticsEvent = LogThroughAnalytics;
        ShowNativePopup = ShowThroughQueue;
    }

    // The analytics service takes text parameters: numbers in the invariant form, no value as empty.
    private static void LogThroughAnalytics(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        FirebaseSdk.Analytics.LogEvent(name, parameters
            .Select(p => new AnalyticsParameter(p.Key, Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""))
            .ToArray());

    private static void ShowThroughQueue(string title, string message, string button) =>
        MobileNativePopupsController.instance.ShowMessage(title, message, button, null, null);
}
