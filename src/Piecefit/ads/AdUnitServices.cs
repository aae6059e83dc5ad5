namespace AdNetworks;

/// <summary>What the three units share: the loader every load goes through.</summary>
public sealed class AdUnitServices
{
    /// <summary>Services with a loader.</summary>
    public AdUnitServices(IAdsLoader loader) => this.loader = loader;

    /// <summary>The loader of all three units.</summary>
    public IAdsLoader loader;
}
