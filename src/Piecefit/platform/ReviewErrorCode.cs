namespace QzKit;

/// <summary>The outcome of a step of the store's in-app review.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ApiNotAvailable = 1,
    PlayStoreNotFound = 2,
    InvalidRequest = 3,
    InternalError = 4,
    ErrorUnknown = 5,
}
