namespace AdNetworks;

public partial class IntervalsSetting
{
    /// <summary>Default remote key of the delay between interstitials.</summary>
    public const string KEY_REMOTE_INTER_DELAY = "inter_delay";

    /// <summary>Default remote key of the delay before the first interstitial.</summary>
    public const string KEY_REMOTE_INTER_DELAY_FIRST = "first_inter_delay";

    private RemoteInterval? _intervalNormal;
    private RemoteInterval? _intervalFirst;
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private bool isInited;

    /// <summary>An interstitial was displayed in this run; shared by all presets.</summary>
    public static bool isShowedOnce
    {
        get => IntervalsSettings.isShowedOnce;
        set => IntervalsSettings.isShowedOnce = value;
    }
#pragma warning restore IDE1006

    /// <summary>Builds both delays on first use.</summary>
    public void InitCheck()
    {
        if (isInited) return;
        _intervalNormal = new RemoteInterval(KEY_REMOTE_INTER_DELAY, isRemote, remoteKeyCustom, delayBetweenAds);
        _intervalFirst = new RemoteInterval(KEY_REMOTE_INTER_DELAY_FIRST, isRemoteFirst, remoteKeyFirstCustom, delayFirst);
        isInited = true;
    }

    /// <summary>The first delay until an interstitial was shown (the normal one when it is negative), the normal delay after.</summary>
    public float DelayCurrent
    {
        get
        {
            InitCheck();
            if (!isShowedOnce)
            {
                var first = _intervalFirst!.Delay;
                if (first >= 0f)
                {
                    AdNetworksManager.Log("delay0 " + first.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    return first;
                }
                var normal = _intervalNormal!.Delay;
                AdNetworksManager.Log("delay1+ " + normal.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return normal;
            }
            return _intervalNormal!.Delay;
        }
    }

    /// <summary>The pacing clock allows a show under the current delay.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public bool isAllowedToShow => AdsIntervals.IsAllowedToShow(DelayCurrent);
#pragma warning restore IDE1006
}
