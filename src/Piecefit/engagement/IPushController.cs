namespace QzKit;

/// <summary>The reminder series of one platform.</summary>
public interface IPushController
{
    /// <summary>Builds the series (at focus loss).</summary>
    void Schedulle();

    /// <summary>Removes the series (at focus gain).</summary>
    void Clean();

    /// <summary>At the end of the service.</summary>
    void Dispose();
}
