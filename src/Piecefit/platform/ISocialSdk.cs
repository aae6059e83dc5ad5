namespace QzKit;

/// <summary>The social SDK as the start-up chain uses it: initialisation, app activations and two data-collection switches.</summary>
public interface ISocialSdk
{
    /// <summary>True once <see cref="Init"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs on the main thread when it is done.</summary>
    void Init(Action onInitComplete);

    /// <summary>Reports that the app came to the foreground.</summary>
    void ActivateApp();

    /// <summary>Switches the automatic logging of app events.</summary>
    void SetAutoLogAppEventsEnabled(bool enabled);

    /// <summary>Switches the collection of the advertiser id.</summary>
    void SetAdvertiserIDCollectionEnabled(bool enabled);
}
