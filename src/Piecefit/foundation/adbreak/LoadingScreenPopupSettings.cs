namespace QzKit;

/// <summary>Timings of the ad-break countdown; also used as the per-preset timings of ad pacing.</summary>
public partial class LoadingScreenPopupSettings : SerializableSettings<LoadingScreenPopupSettings>
{
    /// <summary>Length of the countdown in seconds.</summary>
    public ValueRemoteGettable<float> timeToShow = new();

    /// <summary>First number shown by the countdown.</summary>
    public ValueRemoteGettable<int> startingCount = new();

    /// <summary>Freeze game time while the overlay is up.</summary>
    public bool isTimeStop;
}
