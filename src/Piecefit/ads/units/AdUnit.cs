using System.Collections;
using System.Globalization;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The shared part of the three ad units: settings, loader, status, show and click counters, the
/// remote show cap "adShowCap_" + id, the unit's log lines, and the paced retry of failed loads.
/// </summary>
public abstract class AdUnit<T> : IAdUnit where T : AdUnitSettingBase
{
    /// <summary>The cap when remote configuration gives none.</summary>
    public const int CAP_DEFAULT = 999999;

    /// <summary>Longest wait between load retries is 2^this seconds.</summary>
    public const int MaxRetryExponent = 6;

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The remote show cap.</summary>
    protected readonly AdRemoteValue<int> remoteShowCap;

    /// <summary>The unit's settings.</summary>
    protected readonly T settings;

    /// <summary>The shared loader.</summary>
    protected readonly AdUnitServices services;

    /// <summary>The unit's format.</summary>
    protected AdUnitType _unitType;

    /// <summary>Where the unit stands.</summary>
    protected AdStatus status = AdStatus.NOT_INITIALIZED;

    /// <summary>Counts shows.</summary>
    protected readonly AdsCounter counterShow;

    /// <summary>Counts clicks.</summary>
    protected readonly AdsCounter counterClick;
#pragma warning restore IDE1006

    private int _loadFailures;
    private Routine? _retry;

    /// <summary>Builds the counters and the remote cap for the unit's identifier.</summary>
    protected AdUnit(T settings, AdUnitServices services, AdUnitType type)
    {
        this.settings = settings;
        this.services = services;
        _unitType = type;
        AdNetworksManager.Log("Set settins banner " + settings.Identifier);
        counterShow = new AdsCounter(settings.Identifier, "show");
        counterClick = new AdsCounter(settings.Identifier, "click");
        remoteShowCap = new AdRemoteValue<int>("adShowCap_" + settings.Identifier, CAP_DEFAULT);
    }

    /// <summary>The mediation service.</summary>
    protected static IAdMediation Sdk => AdPlatform.Mediation;

    /// <inheritdoc />
    public virtual string Identifier => settings.Identifier;

    /// <inheritdoc />
    public virtual AdStatus Status => status;

    /// <inheritdoc />
    public virtual AdsCounter CounterShow => counterShow;

    /// <summary>The unit's settings.</summary>
    public T Settings => settings;

    /// <summary>Counts clicks.</summary>
    public AdsCounter CounterClick => counterClick;

    /// <summary>The unit's format.</summary>
    public AdUnitType UnitType => _unitType;

    /// <summary>Consecutive load failures since the last load.</summary>
    public int LoadFailures => _loadFailures;

    /// <summary>The identifier is not empty.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public bool isIdentifierValid => !string.IsNullOrEmpty(Identifier);
#pragma warning restore IDE1006

    /// <inheritdoc />
    public virtual void Initialize() => Log("Initialize");

    /// <inheritdoc />
    public abstract void Dispose();

    /// <summary>The short-time show count is below the remote cap.</summary>
    public bool IsAllowedByDailyCap
    {
        get
        {
            var now = counterShow.ValueCounterForRestrictions;
            var cap = remoteShowCap.Value;
            var allowed = now < cap;
            Log(string.Format(CultureInfo.InvariantCulture, "#CAP: Now={0}  Allowed={1}  >>  Ads allowed: {2}", now, cap, allowed ? "True" : "False"));
            return allowed;
        }
    }

    /// <summary>"AdUnit {type} ({status}): " + message, when the ad settings log.</summary>
    public void Log(string message)
    {
        if (AdnetworksSettings.i.IsLog) QzLogger.Log("AdUnit " + _unitType + " (" + status + "): " + message);
    }

    /// <summary>True when an SDK event's ad-unit id contains this unit's identifier.</summary>
    protected bool IsMine(string adUnitId) => isIdentifierValid && adUnitId is not null && adUnitId.Contains(Identifier, StringComparison.Ordinal);

    /// <summary>A load ended in success: the retry pacing starts over.</summary>
    protected void OnLoadSucceeded()
    {
        _loadFailures = 0;
        Routines.StopRoutine(_retry);
        _retry = null;
    }

    /// <summary>
    /// A load failed: <paramref name="load"/> runs again after 2^min(6, n) unscaled seconds, n the
    /// consecutive failures. An immediate retry would recurse on a failure reported inside the load call,
    /// and flood the network with requests on a lasting one.
    /// </summary>
    protected void RetryLoadLater(Action load)
    {
        _loadFailures++;
        var wait = MathF.Pow(2f, Math.Min(MaxRetryExponent, _loadFailures));
        Log("Retry load in " + wait.ToString(CultureInfo.InvariantCulture) + " s (failure " + _loadFailures.ToString(CultureInfo.InvariantCulture) + ")");
        Routines.StopRoutine(_retry);
        _retry = Routines.StartRoutine(RetryAfter(wait, load));
    }

    /// <summary>Stops a pending retry.</summary>
    protected void CancelRetry()
    {
        Routines.StopRoutine(_retry);
        _retry = null;
    }

    private IEnumerator RetryAfter(float seconds, Action load)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _retry = null;
        load();
    }
}
