using Engine;
using QzKit;

namespace QzUserConsent;

/// <summary>
/// The consent platform's scene component: initialises the platform with the configured ruleset when
/// the GDPR or the Californian rules apply, shows the consent sheet when consent must be collected, and
/// keeps the service consents the platform returns, from which it derives every flag the system reads.
/// Where neither rule applies it accepts everything without asking. One instance lives across scenes.
/// </summary>
public sealed class UserCentricsController : Component
{
    /// <summary>The reward platform's service name.</summary>
    public const string NAME_Orbly_GmbH = "Orbly GmbH";

    /// <summary>The raw preference key: the consent screen has been prepared once on this device.</summary>
    public const string FirstStartKey = "ucfirst";

    /// <summary>Seconds between a failed platform initialisation and the next.</summary>
    public const float RetrySeconds = 1f;

    /// <summary>Seconds between clearing the user session on a first launch and showing the sheet.</summary>
    public const float FirstShowDelaySeconds = 0.2f;

    private static UserCentricsController? _i;

    static UserCentricsController() => StaticState.Register(static () => _i = null);

    /// <summary>The known services, first match wins.</summary>
#pragma warning disable IDE1006 // the system's own names, kept as they are spelled
    public static readonly IReadOnlyList<DataProvider> dataProviders = new DataProvider[]
    {
        new("Admob", "r7rvuoyDz", true, "admob"),
        new("Amazon Mobile Ads", "1dArEN3cO", true, "amazon"),
        new("AppLovin", "fHczTMzX8", true, "applovin"),
        new("AppLovin Max SDK", "v324c3_9o", true, "max sdk"),
        new("Facebook Audience Network", "ax0Nljnj2szF_r", true, "audience"),
        new("Facebook SDK", "ocv9HNX_g", true, "facebook sdk"),
        new("Facebook", "1XvFW-Y2k", true, "facebook"),
        new("AdColony", "J64M6DKwx", true, "adcolony"),
        new("InMobi", "ykdq8J5a9MExGT", true, "inmobi"),
        new("Fyber", "H17alcVo_iZ7", true, "fyber"),
        new("Google Ads", "S1_9Vsuj-Q", true, "google ads"),
        new("ironSource", "9dchbL797", true, "ironsource"),
        new("Liftoff", "EMD3qUMa8", true, "liftoff"),
        new("Mintegral SDK", "E6AgqirYV", true, "mintegral"),
        new("Pangle SDK", "HWSNU_Ll1", true, "pangle"),
        new("Kestrel Ads", "hpb62D82I", true, "kestrel ads"),
        new("Verve HyBid (PubNative)", "5bv4OvSwoXKh-G", true, "verve"),
        new("Vungle", "jk3jF2tpw", true, "vungle"),
        new("Yahoo", "HDgHqlS_c", true, "yahoo"),
        new("Usercentrics Consent Management Platform", "H1Vl5NidjWX", false, "usercentrics consent"),
        new(NAME_Orbly_GmbH, "", false, "orbly"),
        new("Firebase", "42vRvlulK96R-F", false, "firebase"),
        new("Flurry Analytics", "X5abD8nSKYLKSi", false, "flurry analytics"),
    };

    /// <summary>The classification of a service nothing in the table matches: advertising.</summary>
    public static readonly DataProvider defaultProviderAds = new("", "", true, "");

    /// <summary>Name fragments that mark an unknown service as a likely advertising network.</summary>
    public static readonly IReadOnlyList<string> possibleAdsPartnames = new[]
    {
        "adcolony", "applovin", "bidmachine", "chartboost", "criteo", "csj", "dt exchange", "admob", "ad manager", "hyprmx",
        "inmobi", "ironsource", "line", "maio", "mintegral", "mobilefuse", "mytarget", "nend", "ogury", "smaato", "tapjoy",
        "tencent", "pangle", "kestrel ads", "verve", "liftoff", "yandex",
    };
#pragma warning restore IDE1006

    private static readonly string[] AdsWords = { "ads", "monetiz", "adverti" };

    private Action? _onSet;
    private Action? _onChanged;
    private bool _isAwakeInitDone;
    private bool? _isConsentAdsCustom;
    private bool? _isConsentOrbly;
    private bool _pendingShow;
    private int _generation;

    /// <summary>The kept instance, found or created on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static UserCentricsController instance
    {
        get
        {
            if (_i.Alive()) return _i;
            Engine.Log.Info("No UCC inst");
            var found = SceneManager.Current.FindObjectOfType<UserCentricsController>();
            if (found is not null && found.Alive()) return _i = found;
            new Element("Usercentrics").AddComponent<UserCentricsController>();
            return _i!;
        }
    }

    /// <summary>True once subscribed to the platform's consent updates.</summary>
    public bool isSubscribed { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The service list has been evaluated since the last initialisation.</summary>
    public bool IsUpdated { get; private set; }

    /// <summary>Everything is accepted without the platform.</summary>
    public bool IsAcceptAll { get; private set; }

    /// <summary>The service consents; null until the platform answered.</summary>
    public IReadOnlyList<ServiceConsent>? Consents { get; private set; }

    /// <summary>A show of the sheet asked for before the platform was ready; it follows once the platform is.</summary>
    public bool IsShowPending => _pendingShow;

    /// <summary>Runs on the first update after an initialisation.</summary>
    public void SetOnSet(Action? onSet) => _onSet = onSet;

    /// <summary>Runs on every update.</summary>
    public void SetOnChanged(Action? onChanged) => _onChanged = onChanged;

    private static IConsentPlatform Platform => ConsentPlatform.Current;

    protected override void Awake()
    {
        if (_i.Alive() && !ReferenceEquals(_i, this))
        {
            Destroy(Element);
            return;
        }
        _i = this;
        if (_isAwakeInitDone) return;
        _isAwakeInitDone = true;
        Element.Name = "Usercentrics";
        Platform.SetConsentMediation(true);
        Platform.SetRulesetId(UsercentricsSettings.i.RulesetIDAndroid);
        isSubscribed = false;
        IsUpdated = false;
        SceneManager.Current.DontDestroyOnLoad(Element);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_i, this)) _i = null;
    }

    /// <summary>Collects consent anew: accepts all where neither rule applies, else initialises the platform.</summary>
    public void InitializeController()
    {
        IsUpdated = false;
        Log("Initialize: get isgdpr+isccpa");
        if (ConsentRequirements.IsGdpr != true && ConsentRequirements.IsCcpa != true)
        {
            _generation++;
            UpdateServices(null, acceptAll: true);
            return;
        }
        InitializePlatform(++_generation);
    }

    private void InitializePlatform(int generation)
    {
        if (generation != _generation || !this.Alive()) return;
        IsUpdated = false;
        Log("Initialize...");
        Platform.SetRulesetId(UsercentricsSettings.i.RulesetIDAndroid);
        Platform.Initialize(status =>
        {
            if (generation == _generation) OnReady(status);
        }, message =>
        {
            if (generation != _generation) return;
            Engine.Log.Info("[USERCENTRICS] AutoInitialize is " + message);
            Routines.ActionDelayed(() => InitializePlatform(generation), RetrySeconds);
        });
    }

    private void OnReady(ConsentReadyStatus status)
    {
        if (status.ShouldCollectConsent && ConsentRequirements.IsGdpr == true)
        {
            var prefs = World.Current.Services.Preferences;
            _pendingShow = false;
            if (!prefs.HasKey(FirstStartKey))
            {
                prefs.SetInt(FirstStartKey, 1);
                prefs.Save();
                Log("Fix first start");
                Platform.ClearUserSession(() => Log("Reset succesfull"), _ => Log("Reset failed"));
                Routines.ActionDelayed(() =>
                {
                    Log("Show first layer (after reset)");
                    ShowFirstLayer();
                }, FirstShowDelaySeconds);
            }
            else
            {
                Log("Show first layer");
                prefs.SetInt(FirstStartKey, 1);
                ShowFirstLayer();
            }
            return;
        }
        Log("No need show first layer: update services");
        UpdateServices(status.Consents, acceptAll: false);
        if (!isSubscribed)
        {
            isSubscribed = true;
            Platform.ConsentUpdated += consents =>
            {
                Engine.Log.Info("[USERCENTRICS] OnConsentUpdated ");
                UpdateServices(consents, acceptAll: false);
            };
        }
        if (_pendingShow)
        {
            _pendingShow = false;
            ShowFirstLayer();
        }
    }

    /// <summary>Shows the consent sheet; asked before the platform is ready, it shows once the platform is.</summary>
    public void ShowFirstLayer()
    {
        Log("ShowFirstLayer");
        if (!Platform.IsInitialized)
        {
            _pendingShow = true;
            Log("The consent platform is not ready yet: the sheet follows once it is");
            return;
        }
        Platform.ShowFirstLayer(consents => UpdateServices(consents, acceptAll: false));
    }

    /// <summary>Keeps the new consents (or accept-all), logs them and tells the provider.</summary>
    public void UpdateServices(IReadOnlyList<ServiceConsent>? consents, bool acceptAll)
    {
        if (acceptAll)
        {
            Log(">>>>>>> UpdateServices: " + true);
            IsAcceptAll = true;
        }
        else
        {
            Log(">>>Update services...");
            Log(">>>------- CONSENTS ---------");
            IsAcceptAll = false;
            Consents = (consents ?? Array.Empty<ServiceConsent>()).ToList();
            _isConsentAdsCustom = null;
            _isConsentOrbly = null;
            foreach (var c in Consents)
                Log(c.DataProcessor + " : " + c.Status + " : " + c.TemplateId + (c.IsEssential ? " [E]" : ""));
            Log("...------- end ---------");
        }
        Log("Check is ATT request needed = " + false);
        Log("Services Updated - OK");
        var wasUpdated = IsUpdated;
        IsUpdated = true;
        if (!wasUpdated) Run(_onSet, "set");
        Run(_onChanged, "change");
    }

    /// <summary>The table row of a service: by name, by template id, by name fragment, else the default advertising row.</summary>
    public DataProvider GetDataProvider(ServiceConsent service)
    {
        foreach (var p in dataProviders)
            if (p.name == service.DataProcessor) return p;
        foreach (var p in dataProviders)
            if (p.template.Length > 0 && p.template == service.TemplateId) return p;
        var lower = (service.DataProcessor ?? "").ToLowerInvariant();
        foreach (var p in dataProviders)
        {
            if (!lower.Contains(p.partname, StringComparison.Ordinal)) continue;
            Log("Warning: " + service.DataProcessor);
            return p;
        }
        if (possibleAdsPartnames.Any(f => lower.Contains(f, StringComparison.Ordinal)) || AdsWords.Any(f => lower.Contains(f, StringComparison.Ordinal)))
            Log("Warning: " + service.DataProcessor);
        else
            Log("Not found " + service.DataProcessor);
        return defaultProviderAds;
    }

    /// <summary>Consent to advertising: true unless a service classified as advertising is refused.</summary>
    public bool IsConsentAds()
    {
        if (IsAcceptAll) return true;
        if (Consents is null)
        {
            Engine.Log.Info("Trying to get IsConsentAds when contesnts is not updated! - Use FALSE value");
            return false;
        }
        if (_isConsentAdsCustom is { } cached) return cached;
        var value = Consents.All(c => c.Status || !GetDataProvider(c).isAds);
        _isConsentAdsCustom = value;
        return value;
    }

    /// <summary>Consent to the reward platform's processing (cached until the consents change).</summary>
    public bool IsConsentOrbly()
    {
        if (IsAcceptAll) return true;
        if (Consents is null) return false;
        if (_isConsentOrbly is { } cached) return cached;
        var found = Find(NAME_Orbly_GmbH);
        if (found is null)
        {
            Log("Not found: " + NAME_Orbly_GmbH);
            _isConsentOrbly = false;
            return false;
        }
        Log("Orbly" + "GmbHGAID: " + found.Status);
        _isConsentOrbly = found.Status;
        return found.Status;
    }

    /// <summary>Consent to the social SDK.</summary>
    public bool IsConsentFacebook()
    {
        if (IsAcceptAll) return true;
        if (Consents is null) return false;
        var found = Find("Facebook SDK");
        if (found is null)
        {
            Log("Not found: Facebook");
            return false;
        }
        Log("Facebook: " + found.Status);
        return found.Status;
    }

    /// <summary>Consent to the pre-bidding service, by its exact name or else the first service named like it.</summary>
    public bool IsConsentAmazon()
    {
        if (IsAcceptAll) return true;
        if (Consents is null) return false;
        if (Find("Amazon Mobile Ads") is { } exact)
        {
            Log("Amazon Mobile Ads: " + exact.Status);
            return exact.Status;
        }
        var like = Consents.FirstOrDefault(c => (c.DataProcessor ?? "").ToLowerInvariant().Contains("amazon", StringComparison.Ordinal));
        if (like is null)
        {
            Log("Not found: Amazon Mobile Ads");
            return false;
        }
        Log("Amazon: found in consents by 'amazon': " + like.Status);
        return like.Status;
    }

    /// <summary>Consent to the service of exactly this name; a missing one is refused.</summary>
    public bool GetConsentByName(string name)
    {
        if (IsAcceptAll) return true;
        if (Consents is null) return false;
        var found = Find(name);
        if (found is null)
        {
            Log("Not found: " + name);
            return false;
        }
        Log(name + ": " + found.Status);
        return found.Status;
    }

    /// <summary>The California opt-out from the platform; false before it is initialised or without data.</summary>
    public bool IsCPPAOptedOut()
    {
        if (!Platform.IsInitialized) return false;
        var data = Platform.GetCcpaData();
        Log("USP not null: " + (data is not null));
        if (data is null) return false;
        Log("USP_string: " + data.UsPrivacyString);
        Log("CCPA OptedOut: " + data.OptedOut);
        return data.OptedOut;
    }

    /// <summary>Writes "[USERCENTRICS]: " + <paramref name="text"/> when the consent settings ask for lines.</summary>
    public static void Log(string text)
    {
        if (UserConsentSettings.i.IsLog) QzLogger.Log("[USERCENTRICS]: " + text);
    }

    private ServiceConsent? Find(string name) => Consents?.FirstOrDefault(c => c.DataProcessor == name);

    private static void Run(Action? callback, string what)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, $"[USERCENTRICS] {what} callback failed");
        }
    }
}
