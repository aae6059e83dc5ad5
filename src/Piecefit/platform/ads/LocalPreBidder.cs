using System.Globalization;
using Engine;

namespace QzKit;

/// <summary>
/// The desktop's pre-bidding service: answers a bid or an error after its latency on unscaled time,
/// always within its time-out, on the main thread in a later frame.
/// </summary>
public sealed class LocalPreBidder : IAdPreBidding
{
    private readonly LocalAdNetworkSettings _settings;
    private readonly Random _random;
    private string _appId = "";
    private int _bids;

    /// <summary>A pre-bidder with the network's settings and a random source.</summary>
    public LocalPreBidder(LocalAdNetworkSettings settings, Random random)
    {
        _settings = settings;
        _random = random;
    }

    /// <summary>True once initialised with an app id.</summary>
    public bool IsInitialized => _appId.Length > 0;

    /// <summary>The mediation network named by the integrator.</summary>
    public string AdNetwork { get; private set; } = "";

    /// <summary>Bid requests made so far.</summary>
    public List<PreBidRequest> Requests { get; } = new();

    /// <inheritdoc />
    public bool IsTestMode { get; private set; }

    /// <inheritdoc />
    public PreBidConsentStatus ConsentStatus { get; private set; } = PreBidConsentStatus.UNKNOWN;

    /// <inheritdoc />
    public void Initialize(string appId) => _appId = appId ?? "";

    /// <inheritdoc />
    public void EnableTesting(bool enabled) => IsTestMode = enabled;

    /// <inheritdoc />
    public void EnableLogging(bool enabled)
    {
    }

    /// <inheritdoc />
    public void SetAdNetworkInfo(string mediationNetwork) => AdNetwork = mediationNetwork ?? "";

    /// <inheritdoc />
    public void SetConsentStatus(PreBidConsentStatus status) => ConsentStatus = status;

    /// <inheritdoc />
    public void LoadAd(PreBidRequest request, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure)
    {
        Requests.Add(request);
        var timeout = Math.Max(0.05f, _settings.PreBidTimeoutSeconds);
        var latency = Math.Min(Math.Max(0f, _settings.PreBidLatencySeconds), timeout);
        PreBidError? error = null;
        if (!IsInitialized) error = new PreBidError("NOT_INITIALIZED", "the pre-bidding service was not initialised");
        else if (string.IsNullOrEmpty(request.SlotId) || request.Width <= 0 || request.Height <= 0) error = new PreBidError("BAD_REQUEST", "slot id and size are needed");
        else if (_settings.PreBidLatencySeconds > timeout) error = new PreBidError("NETWORK_TIMEOUT", "no answer within " + timeout.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        else if (_random.NextDouble() >= Math.Clamp(_settings.PreBidFillRate, 0, 1)) error = new PreBidError("NO_FILL", "no bid for " + request.SlotId);
        _bids++;
        var bid = new PreBidResponse(request.SlotId, "house" + request.Width.ToString(CultureInfo.InvariantCulture) + "x" + request.Height.ToString(CultureInfo.InvariantCulture) + "p" + (1 + _random.Next(9)).ToString(CultureInfo.InvariantCulture),
            "bid-" + _bids.ToString(CultureInfo.InvariantCulture));
        LocalAdScheduler.Current.After(latency, () =>
        {
            if (error is not null) onFailure(error);
            else onSuccess(bid);
        });
    }
}
