namespace AdNetworks;

/// <summary>Where an ad unit stands.</summary>
public enum AdStatus
{
    NOT_INITIALIZED = 0,
    NOT_LOADED = 1,
    LOADING = 2,
    LOADED = 3,
    SHOWING = 4,
}
