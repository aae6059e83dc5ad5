namespace QzKit;

/// <summary>An overlay that is set up once when it is created on first use.</summary>
public interface ILoadableOverlay
{
    /// <summary>Runs once after the overlay was created by <c>Instance</c>.</summary>
    void OnInitialize();
}
