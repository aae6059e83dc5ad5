namespace AdNetworks;

/// <summary>One ad unit: its id, status and show counter.</summary>
public interface IAdUnit
{
    /// <summary>Counts the unit's shows.</summary>
    AdsCounter CounterShow { get; }

    /// <summary>The ad-unit id.</summary>
    string Identifier { get; }

    /// <summary>Starts the unit once the mediation service is initialised.</summary>
    void Initialize();

    /// <summary>Stops the unit.</summary>
    void Dispose();

    /// <summary>Where the unit stands.</summary>
    AdStatus Status { get; }
}
