namespace AdNetworks;

/// <summary>An interstitial unit.</summary>
public interface IInterstitial
{
    /// <summary>Shows an interstitial under the main preset.</summary>
    void Show();

    /// <summary>True when an interstitial is loaded.</summary>
    bool IsLoaded { get; }
}
