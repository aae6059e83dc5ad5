namespace AdNetworks;

/// <summary>A placeholder: this game has no MobileFuse integration; the ad manager creates it and it does nothing.</summary>
public sealed class MobileFuseIntegrator
{
}
