namespace QzKit;

/// <summary>
/// The events of one ad format of the mediation service. Each carries the ad-unit id it concerns; they
/// are raised on the main thread, in a frame after the call that caused them.
/// </summary>
public sealed class AdFormatEvents
{
    /// <summary>An ad finished loading and can be shown.</summary>
    public event Action<string, AdInfo>? OnAdLoadedEvent;

    /// <summary>A load ended without an ad.</summary>
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;

    /// <summary>The ad is on screen.</summary>
    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    /// <summary>A show was asked for but the ad could not be displayed.</summary>
    public event Action<string, AdErrorInfo, AdInfo?>? OnAdDisplayFailedEvent;

    /// <summary>The player pressed the ad.</summary>
    public event Action<string, AdInfo>? OnAdClickedEvent;

    /// <summary>A full-window ad was closed.</summary>
    public event Action<string, AdInfo>? OnAdHiddenEvent;

    /// <summary>The impression earned revenue.</summary>
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>A rewarded ad granted its reward.</summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>A banner opened a full-window view.</summary>
    public event Action<string, AdInfo>? OnAdExpandedEvent;

    /// <summary>A banner's full-window view closed.</summary>
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    /// <summary>Raises <see cref="OnAdLoadedEvent"/>.</summary>
    public void RaiseLoaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdLoadFailedEvent"/>.</summary>
    public void RaiseLoadFailed(string id, AdErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);

    /// <summary>Raises <see cref="OnAdDisplayedEvent"/>.</summary>
    public void RaiseDisplayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdDisplayFailedEvent"/>.</summary>
    public void RaiseDisplayFailed(string id, AdErrorInfo error, AdInfo? info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);

    /// <summary>Raises <see cref="OnAdClickedEvent"/>.</summary>
    public void RaiseClicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdHiddenEvent"/>.</summary>
    public void RaiseHidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdRevenuePaidEvent"/>.</summary>
    public void RaiseRevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdReceivedRewardEvent"/>.</summary>
    public void RaiseReward(string id, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);

    /// <summary>Raises <see cref="OnAdExpandedEvent"/>.</summary>
    public void RaiseExpanded(string id, AdInfo info) => OnAdExpandedEvent?.Invoke(id, info);

    /// <summary>Raises <see cref="OnAdCollapsedEvent"/>.</summary>
    public void RaiseCollapsed(string id, AdInfo info) => OnAdCollapsedEvent?.Invoke(id, info);
}
