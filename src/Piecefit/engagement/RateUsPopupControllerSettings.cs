namespace QzKit;

/// <summary>Settings of the rate-us prompt.</summary>
public partial class RateUsPopupControllerSettings : SerializableSettings<RateUsPopupControllerSettings>
{
    /// <summary>Default of the remote delay "rate_review_delay".</summary>
    public int secondsToNextShowing = 90;

    /// <summary>Default of the remote event count "rate_review_matches_required".</summary>
    public int showAfterEventCounted;

    public bool isSaveEventCountingBetweenSessions;

    /// <summary>Run a check 2 seconds after start-up.</summary>
    public bool isTriggerOnStart;

    /// <summary>iOS store page id.</summary>
    public string appStoreId = "";

    public int showNativeAfterHours = 96;

    public bool showNativeEnabled;

    public bool isDebug = true;

    public bool isLog;
}
