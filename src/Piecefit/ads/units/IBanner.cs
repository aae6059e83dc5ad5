namespace AdNetworks;

/// <summary>A banner unit.</summary>
public interface IBanner
{
    /// <summary>Shows the banner, now or once it loads.</summary>
    void Show();

    /// <summary>Hides the banner.</summary>
    void Hide();
}
