/*
 * Stands in for the mediation SDK so that tests decide each answer and its timing. Calls from the
 * manager are written as text into Calls, and tests look them up by prefix through Count. Loading
 * and showing raise no events: the test raises them on the format's AdFormatEvents, with data from
 * Ad and Error. Only initialisation can answer by itself, and a hook lets an interstitial load
 * fail inside its own call.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Ads;

/// <summary>
/// A mediation service whose answers the test gives: it records every call, reports itself initialised
/// when told, and raises the events the test asks for.
/// </summary>
internal sealed class ScriptedAdMediation : IAdMediation
{
    /// <summary>
    /// Raised only from InitializeSdk; a test that sets IsInitialized by hand gets no event.
    /// </summary>
    public event Action<string>? OnSdkInitializedEvent;

    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents MRec { get; } = new();

    public List<string> Calls { get; } = new();
    public bool IsInitialized { get; set; }
    /// <summary>
    /// Set to false before the start, it leaves InitializeSdk recorded but unanswered.
    /// </summary>
    public bool InitializeAtOnce { get; set; } = true;
    /// <summary>
    /// Filled only by a test; raising a loaded event does not add the id here.
    /// </summary>
    public HashSet<string> ReadyInterstitials { get; } = new();
    public HashSet<string> ReadyRewarded { get; } = new();
    public Dictionary<string, object?> Extras { get; } = new();

    /// <summary>Runs inside a load call: lets a test fail the load synchronously.</summary>
    public Action<string>? OnLoadInterstitial { get; set; }

    public void InitializeSdk(string sdkKey)
    {
        Calls.Add("init " + sdkKey);
        if (!InitializeAtOnce) return;
        // The flag is set before the event, so a handler that reads it already sees true.
        IsInitialized = true;
        OnSdkInitializedEvent?.Invoke("ZZ");
    }

    public void SetHasUserConsent(bool consent) => Calls.Add("consent " + consent);
    public void SetDoNotSell(bool doNotSell) => Calls.Add("donotsell " + doNotSell);
    public void SetUserId(string userId) => Calls.Add("userid " + userId);
    public void SetDataProcessingOptions(string[] options, int country, int state) => Calls.Add("dpo " + string.Join(",", options));
    public void CreateBanner(string adUnitId, int position) => Calls.Add("create banner " + adUnitId);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add("banner colour");
    public void SetBannerWidth(string adUnitId, float width) => Calls.Add("banner width " + width);
    public void SetBannerPlacement(string adUnitId, string placement) => Calls.Add("banner placement " + placement);
    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);
    public void HideBanner(string adUnitId) => Calls.Add("hide banner " + adUnitId);
    public void DestroyBanner(string adUnitId) => Calls.Add("destroy banner " + adUnitId);
    /// <summary>
    /// The width is ignored: the height stays 50, which with the density of 2 gives 100 pixels.
    /// </summary>
    public float GetAdaptiveBannerHeight(float width) => 50f;
    public float ScreenDensity => 2f;

    public void LoadInterstitial(string adUnitId)
    {
        // The call is recorded before the hook runs, so a load that fails at once is still
        // counted, and ahead of any load its failure sets off.
        Calls.Add("load inter " + adUnitId);
        OnLoadInterstitial?.Invoke(adUnitId);
    }

    public bool IsInterstitialReady(string adUnitId) => ReadyInterstitials.Contains(adUnitId);
    public void ShowInterstitial(string adUnitId, string placement) => Calls.Add("show inter " + adUnitId + " " + placement);
    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => ReadyRewarded.Contains(adUnitId);
    /// <summary>
    /// Unlike the interstitial entry, this one leaves the placement out, so tests cannot check it
    /// from Calls.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string placement) => Calls.Add("show rewarded " + adUnitId);
    /// <summary>
    /// The key holds format and parameter name but not the unit id, so a second unit of the same
    /// format overwrites the value.
    /// </summary>
    public void SetLocalExtraParameter(string format, string adUnitId, string key, object? value) => Extras[format + "/" + key] = value;
    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>
    /// Matching is by prefix and exact case: "show inter" counts shows of any interstitial, "show
    /// inter int" narrows it to ids starting with int.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The fixed values reappear in the revenue test's expected parameters, so a change here must
    /// be made there too.
    /// </summary>
    public static AdInfo Ad(string id, string format = "INTER") => new(id, format, "TestNet", "np", "plc", "cr-1", 0.01, "exact");
    public static AdErrorInfo Error(string code = "NoFill") => new(code, "no fill", 204, "none", "waterfall");
}
