using Engine;

namespace QzUserConsent;

/// <summary>
/// The consent facts as identity and score reporting read them. Until the consent service fills
/// <see cref="Provider"/>, consent is not set: no advertising id is handed out, no consent parameter is
/// added, and whatever waits for consent keeps waiting.
/// </summary>
public static class ConsentAccess
{
    private static IConsentState? _provider;
    private static Action? _changed;

    static ConsentAccess() => StaticState.Register(static () =>
    {
        if (_provider is not null) _provider.OnConsentChanged -= Raise;
        _provider = null;
        _changed = null;
    });

    /// <summary>The consent service's state; null until that service starts. Setting it re-routes its change event.</summary>
    public static IConsentState? Provider
    {
        get => _provider;
        set
        {
            if (ReferenceEquals(_provider, value)) return;
            if (_provider is not null) _provider.OnConsentChanged -= Raise;
            _provider = value;
            if (_provider is not null) _provider.OnConsentChanged += Raise;
        }
    }

    /// <summary>True once the user's consent is known.</summary>
    public static bool IsConsentSet => _provider?.IsConsentSet ?? false;

    /// <summary>The reward platform may receive the advertising id.</summary>
    public static bool IsConsentOrbly => _provider?.IsConsentOrbly ?? false;

    /// <summary>Raised after every consent change.</summary>
    public static event Action? OnConsentChanged
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>
    /// The consent query parameter: empty while consent is not set, else "c_adv=true" or "c_adv=false",
    /// with "&amp;" in front when <paramref name="isJointSymbolPrefix"/>.
    /// </summary>
    public static string GetConsentDataParamsUrl(bool isJointSymbolPrefix)
    {
        if (!IsConsentSet) return string.Empty;
        var text = "c_adv=" + (_provider!.IsConsentAds ? "true" : "false");
        return isJointSymbolPrefix ? "&" + text : text;
    }

    private static void Raise()
    {
        var handlers = _changed;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[ConsentAccess] consent change handler failed");
            }
        }
    }
}
