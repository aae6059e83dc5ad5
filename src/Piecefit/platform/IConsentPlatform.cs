namespace QzKit;

/// <summary>
/// The consent management platform: a ruleset of services, a consent screen and the decisions kept on
/// the device. Every callback runs on the main thread, a frame or more after the call.
/// </summary>
public interface IConsentPlatform
{
    /// <summary>Chooses the ruleset to use at the next initialisation.</summary>
    void SetRulesetId(string rulesetId);

    /// <summary>Lets the platform forward consent to the other vendors' SDKs itself.</summary>
    void SetConsentMediation(bool enabled);

    /// <summary>Loads the ruleset and the stored decisions; ready with the service consents, or the error's reason.</summary>
    void Initialize(Action<ConsentReadyStatus> onReady, Action<string> onError);

    /// <summary>Forgets every stored decision.</summary>
    void ClearUserSession(Action onSuccess, Action<string> onError);

    /// <summary>Shows the consent screen's first layer as a sheet; the callback gets the consents when the user closes it.</summary>
    void ShowFirstLayer(Action<IReadOnlyList<ServiceConsent>> onDismiss);

    /// <summary>Raised with the service consents after every stored change.</summary>
    event Action<IReadOnlyList<ServiceConsent>>? ConsentUpdated;

    /// <summary>The California opt-out and US privacy string; null before initialisation.</summary>
    CcpaData? GetCcpaData();

    /// <summary>True once an initialisation succeeded.</summary>
    bool IsInitialized { get; }
}
