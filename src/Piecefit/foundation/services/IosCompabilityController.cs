namespace QzKit;

/// <summary>The service of iOS-only fixes; on this platform it exists and does nothing.</summary>
public sealed class IosCompabilityController : SingletonMonoless<IosCompabilityController>
{
}
