using AdNetworks;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// The one place the rest of the system asks about privacy consent. At start it finds out which rules
/// apply (<see cref="ConsentRequirements"/>); when asked it lets the consent provider collect consent; it
/// passes every change on to the ad manager and to its own subscribers.
/// </summary>
public sealed class UserConsentController : SingletonMonoless<UserConsentController>
{
    private static IConsentProvider? _cp;
    private static ConditionWaitActionQueue? _queue;
    private static Action? _onConsentChanged;

    static UserConsentController() => Engine.StaticState.Register(static () =>
    {
        _cp = null;
        _queue = null;
        _onConsentChanged = null;
    });

    /// <summary>The provider kind in use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public ConsentProviderType provider { get; private set; }

    /// <summary>The provider in use; null before the controller exists.</summary>
    public static IConsentProvider? cp => _cp;
#pragma warning restore IDE1006

    /// <summary>The requirement check started last.</summary>
    public ConsentRequirements? Requirements { get; private set; }

    /// <summary>Raised after every consent change, once the ad manager has the new flags.</summary>
    public static event Action? OnConsentChanged
    {
        add => _onConsentChanged += value;
        remove => _onConsentChanged -= value;
    }

    /// <summary>Chooses the consent platform's provider and listens to its changes.</summary>
    protected override void OnCreate()
    {
        provider = ConsentProviderType.Usercentrics;
        Log("Consent provider type: " + provider);
        var created = new UserCentricsConsentProvider();
        created.OnConsentChanged += _OnConsentChanged;
        _cp = created;
        ConsentAccess.Provider = new UserConsentState();
    }

    /// <summary>Runs the requirement checks.</summary>
    protected override void OnStart() => CheckConsentRequirements();

    /// <summary>Starts a new requirement check, superseding one still running.</summary>
    public void CheckConsentRequirements()
    {
        Log("Request consent requirements (isGdpr, isCalifornia) ...");
        Requirements = new ConsentRequirements(() =>
        {
            Log("Consent requirements OK - Now Initialize consent provider");
            if (ConsentRequirements.IsReady) Log("Consent requiremets check OK. Ready to ask consent.");
        });
    }

    /// <summary>Lets the provider collect consent once the requirements are known; otherwise checks them again.</summary>
    public void AskConsent()
    {
        if (ConsentRequirements.IsReady) _cp?.Initialize();
        else CheckConsentRequirements();
    }

    /// <summary>True once consent has been decided.</summary>
    public static bool IsConsentSet => _cp?.IsConsentSet ?? false;

    /// <summary>Consent to advertising.</summary>
    public static bool IsConsentAds => _cp?.IsConsentAds ?? false;

    /// <summary>Consent to analytics.</summary>
    public static bool IsConsentAnalytics => _cp?.IsConsentAnalytics ?? false;

    /// <summary>Consent to the social SDK.</summary>
    public static bool IsConsentFacebook => _cp?.IsConsentFacebook ?? false;

    /// <summary>Consent to the pre-bidding service.</summary>
    public static bool IsConsentAmazon => _cp?.IsConsentAmazon ?? false;

    /// <summary>Consent to the reward platform's processing.</summary>
    public static bool IsConsentOrbly => _cp?.IsConsentOrbly ?? false;

    /// <summary>The California opt-out.</summary>
    public static bool IsCPPAOptedOut => _cp?.IsCPPAOptedOut ?? false;

    /// <summary>Consent to the service of exactly this name.</summary>
    public static bool GetConsentByName(string name) => _cp?.GetConsentByName(name) ?? false;

    /// <summary>The advertising-tracking flag.</summary>
    public static bool GetAteFlagValue() => _cp?.GetAteFlagValue() ?? false;

    /// <summary>True once consent is set.</summary>
    public static bool IsReady() => IsConsentSet;

    /// <summary>Runs <paramref name="a"/> now when consent is set, else once it is.</summary>
    public static void ExecuteOnReady(Action a)
    {
        Log("Check/wait and execute...");
        (_queue ??= new ConditionWaitActionQueue(IsReady)).InvokeOnReady(a);
    }

    /// <summary>"c_adv=true|false" (with "&amp;" in front when asked), or empty while consent is not set.</summary>
    public static string GetConsentDataParamsUrl(bool isJointSymbolPrefix)
    {
        Log("Get consent params for url...");
        if (!IsConsentSet)
        {
            Log("CONSENT NOT SET - CAN'T GET PARAMETERS FOR URL");
            return string.Empty;
        }
        var text = "c_adv=" + (IsConsentAds ? "true" : "false");
        if (isJointSymbolPrefix) text = "&" + text;
        Log("Consent params data for url: " + text);
        return text;
    }

    /// <summary>The privacy-settings button: the provider shows its settings again.</summary>
    public static void OnClickPrivacyButton()
    {
        Log("CLICK Privacy Button");
        _cp?.OnClickPrivacyButton();
    }

    /// <summary>The do-not-sell button: the provider shows its opt-out settings again.</summary>
    public static void OnClickCPPAButton()
    {
        Log("CLICK CPPA Button");
        _cp?.OnClickCPPAButton();
    }

    /// <summary>Writes <paramref name="text"/> through the kit logger when the consent settings ask for lines.</summary>
    public static void Log(string text)
    {
        if (UserConsentSettings.i.IsLog) QzLogger.Log(text);
    }

    /// <summary>Every provider change: the ad manager gets the new flags, then the subscribers hear of it.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private static void _OnConsentChanged()
#pragma warning restore IDE1006
    {
        Log("Consent CHANGED");
        var ads = AdNetworksManager.instance;
        ads.SetMaxConsent(IsConsentAds, IsCPPAOptedOut);
        ads.SetATEFlag();
        _onConsentChanged?.Invoke();
    }
}
