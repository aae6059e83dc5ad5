namespace QzKit;

/// <summary>The host of the kit's routines and delayed actions; it survives scene loads.</summary>
public sealed class HelperMono : SingletonMono<HelperMono>
{
}
