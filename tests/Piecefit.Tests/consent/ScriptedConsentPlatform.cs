/*
 * Implements the consent platform for tests that decide when and how it answers. The code under
 * test calls the interface methods, which record the call or keep its callbacks, and the test then
 * answers with `Ready`, `Fail`, `CloseSheet` or `RaiseUpdate`. Answering a request that isn't
 * pending throws, so a test can't pass on a call that was never made.
 */
using QzKit;

namespace Piecefit.Tests.Consent;

/// <summary>A consent platform the test answers by hand: it records every call and keeps the callbacks to answer later.</summary>
internal sealed class ScriptedConsentPlatform : IConsentPlatform
{
    /// <summary>
    /// Holds calls in order, so tests can compare whole sequences. The two setters aren't listed
    /// and show in their own properties.
    /// </summary>
    public List<string> Calls { get; } = new();
    public string RulesetId { get; private set; } = "";
    public bool Mediation { get; private set; }
    public (Action<ConsentReadyStatus> Ready, Action<string> Error)? PendingInit { get; private set; }
    public Action<IReadOnlyList<ServiceConsent>>? OpenSheet { get; private set; }
    public CcpaData? Ccpa { get; set; }

    public event Action<IReadOnlyList<ServiceConsent>>? ConsentUpdated;

    public bool IsInitialized { get; private set; }

    public void SetRulesetId(string rulesetId) => RulesetId = rulesetId;

    public void SetConsentMediation(bool enabled) => Mediation = enabled;

    public void Initialize(Action<ConsentReadyStatus> onReady, Action<string> onError)
    {
        Calls.Add("Initialize");
        PendingInit = (onReady, onError);
    }

    public void ClearUserSession(Action onSuccess, Action<string> onError)
    {
        // Succeeds before returning, unlike `Initialize`, which waits for the test to answer.
        Calls.Add("ClearUserSession");
        onSuccess();
    }

    public void ShowFirstLayer(Action<IReadOnlyList<ServiceConsent>> onDismiss)
    {
        Calls.Add("ShowFirstLayer");
        OpenSheet = onDismiss;
    }

    public CcpaData? GetCcpaData() => Ccpa;

    public void Ready(bool shouldCollect, params ServiceConsent[] consents)
    {
        var pending = PendingInit ?? throw new InvalidOperationException("not initialising");
        // Cleared before the callback runs, so if that callback initialises again, the new request
        // is kept and not wiped.
        PendingInit = null;
        IsInitialized = true;
        pending.Ready(new ConsentReadyStatus(shouldCollect, consents));
    }

    public void Fail(string message)
    {
        var pending = PendingInit ?? throw new InvalidOperationException("not initialising");
        PendingInit = null;
        pending.Error(message);
    }

    public void CloseSheet(params ServiceConsent[] consents)
    {
        var sheet = OpenSheet ?? throw new InvalidOperationException("no sheet");
        OpenSheet = null;
        sheet(consents);
    }

    public void RaiseUpdate(params ServiceConsent[] consents) => ConsentUpdated?.Invoke(consents);
}
