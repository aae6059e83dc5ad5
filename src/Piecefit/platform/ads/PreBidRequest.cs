namespace QzKit;

/// <summary>One pre-bid request: a banner or video slot of a size.</summary>
/// <param name="IsVideo">A video (interstitial or rewarded) slot rather than a banner.</param>
/// <param name="Width">Slot width in points.</param>
/// <param name="Height">Slot height in points.</param>
/// <param name="SlotId">The pre-bidding slot id.</param>
public sealed record PreBidRequest(bool IsVideo, int Width, int Height, string SlotId);
