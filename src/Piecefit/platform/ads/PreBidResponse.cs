namespace QzKit;

/// <summary>A winning bid: what the mediation service is handed as a local extra.</summary>
/// <param name="SlotId">The slot the bid is for.</param>
/// <param name="PricePoint">The encoded price point.</param>
/// <param name="BidId">The bid's id.</param>
public sealed record PreBidResponse(string SlotId, string PricePoint, string BidId);
