using QzKit;

namespace Piecefit.Tests.Foundation.Startup;

/// <summary>The social SDK as a test scripts it: every call recorded in order; an initialisation completes when the test says.</summary>
internal sealed class ScriptedSocialSdk : ISocialSdk
{
    private Action? _pendingInit;

    public List<string> Calls { get; } = new();

    public bool IsInitialized { get; set; }

    public bool ThrowOnActivate { get; set; }

    public void Init(Action onInitComplete)
    {
        Calls.Add("init");
        _pendingInit = onInitComplete;
    }

    /// <summary>Completes the pending initialisation.</summary>
    public void CompleteInit()
    {
        IsInitialized = true;
        var done = _pendingInit!;
        _pendingInit = null;
        done();
    }

    public void ActivateApp()
    {
        if (ThrowOnActivate) throw new InvalidOperationException("sdk broke");
        Calls.Add("activate");
    }

    public void SetAutoLogAppEventsEnabled(bool enabled) => Calls.Add("autolog " + enabled);

    public void SetAdvertiserIDCollectionEnabled(bool enabled) => Calls.Add("advertiser " + enabled);
}
