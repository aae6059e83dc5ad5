namespace QzKit;

/// <summary>What the SDK's dependency check found; only <see cref="Available"/> means ready.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is there.</summary>
    Available,

    /// <summary>A setting the SDK needs is missing or malformed (the service address).</summary>
    UnavailableInvalid,

    /// <summary>The SDK may not write where it keeps its state (the data directory).</summary>
    UnavailablePermission,

    /// <summary>Not checked yet, or failed for another reason.</summary>
    UnavailableOther,
}
