using Engine;

namespace QzKit;

/// <summary>One banner of the local ad network: where it sits, whether it shows, and its current ad.</summary>
public sealed class LocalBanner
{
    /// <summary>A banner for an ad-unit id at a position.</summary>
    public LocalBanner(string adUnitId, int position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    /// <summary>The ad-unit id.</summary>
    public string AdUnitId { get; }

    /// <summary>TopLeft 0 … BottomRight 8.</summary>
    public int Position { get; }

    /// <summary>Background colour behind the creative.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>Width in points.</summary>
    public float Width { get; set; } = 320f;

    /// <summary>Placement reported with impressions.</summary>
    public string Placement { get; set; } = "";

    /// <summary>Shown by the game.</summary>
    public bool Visible { get; set; }

    /// <summary>Removed by the game.</summary>
    public bool Destroyed { get; set; }

    /// <summary>The ad last loaded.</summary>
    public AdInfo? Ad { get; set; }

    /// <summary>The view on screen while visible with an ad.</summary>
    public HouseAdView? View { get; set; }
}
