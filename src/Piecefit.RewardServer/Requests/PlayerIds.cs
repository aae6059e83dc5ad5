namespace Piecefit.RewardServer.Requests;

/// <summary>The ids a request names its player by; empty where not sent.</summary>
public sealed record PlayerIds(string UserId, string AppSetId, string AdvertisingId)
{
    /// <summary>The ids given, in the order staging looks them up: user id, app-set id, advertising id.</summary>
    public IEnumerable<string> InLookupOrder()
    {
        if (UserId.Length > 0) yield return UserId;
        if (AppSetId.Length > 0) yield return AppSetId;
        if (AdvertisingId.Length > 0) yield return AdvertisingId;
    }

    /// <summary>The id a report is filed under: the first given, or empty.</summary>
    public string Primary => InLookupOrder().FirstOrDefault() ?? "";
}
