using Engine;

namespace QzKit;

/// <summary>
/// Decides when to ask the player for a store review and starts the store's review. Ready only once its
/// platform variant exists, which happens when the service starts; before that every check does nothing.
/// </summary>
public sealed class RateUsPopupController : SingletonMonoless<RateUsPopupController>
{
    /// <summary>Seconds of real time before the start-up check.</summary>
    public const float StartTriggerDelay = 2f;

    private static bool _startTriggered;

    static RateUsPopupController() => StaticState.Register(static () => _startTriggered = false);

    private IRateUs? _rateUs;

    /// <summary>Raised after a review has been started by a check or <see cref="ShowReviewNow"/>.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public event Action? onDialogShow;
#pragma warning restore IDE1006

    /// <summary>The platform variant; null before the service starts.</summary>
    public IRateUs? Variant => _rateUs;

    /// <summary>False while no variant exists.</summary>
    public bool IsReady => _rateUs?.IsReady ?? false;

    /// <summary>Counts an event if asked and shows the review when the rules allow it.</summary>
    public void ShowReviewCheck(bool isAddEvent, float delay) => _rateUs?.ShowReviewCheck(isAddEvent, delay, DialogShown);

    /// <summary>Shows the review at once.</summary>
    public void ShowReviewNow()
    {
        Log("Show Review now");
        _rateUs?.ShowReviewNow(DialogShown);
    }

    /// <summary>Counts one event.</summary>
    public void AddEventCounter() => _rateUs?.AddEventCounter();

    /// <summary>Opens the store page of this application.</summary>
    public void OpenStore() => (_rateUs ?? new RateUsAndroid(RateUsPopupControllerSettings.i, Log)).OpenStore();

    protected override void OnStart()
    {
        _rateUs = new RateUsAndroid(RateUsPopupControllerSettings.i, Log);
        FirebaseRemoteConfigController.instance.ExecuteWhenInited(() => _rateUs.SetTimeToNextReview());
        if (RateUsPopupControllerSettings.i.isTriggerOnStart && !_startTriggered)
        {
            _startTriggered = true;
            StartRoutine(TriggerOnStart());
        }
    }

    private System.Collections.IEnumerator TriggerOnStart()
    {
        yield return new WaitForSecondsRealtime(StartTriggerDelay);
        ShowReviewCheck(true, 0f);
    }

    private void DialogShown() => onDialogShow?.Invoke();

    private static void Log(string msg)
    {
        if (RateUsPopupControllerSettings.i.isLog) QzLogger.Log(string.Format("RateUs: {0}", msg));
    }
}
