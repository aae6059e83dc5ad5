using System.Numerics;
using Engine;
using EngineScreen = Engine.Screen;

namespace Vorn;

/// <summary>Keeps an element inside the device's safe area when asked to make room for a banner ad.</summary>
public class AdjustRectForSafeArea : UIElement
{
    /// <summary>Shrink the element's rectangle to the safe area on its first frame.</summary>
    public bool adjustForBannerAd;

    protected override void Start()
    {
        if (adjustForBannerAd) Adjust();
    }

    /// <summary>Moves the top and bottom edges in by the unsafe bands above and below the safe area.</summary>
    public void Adjust()
    {
        var safe = EngineScreen.SafeArea;
        var height = EngineScreen.Height;
        var k = 1f / CanvasScale();
        var bottomInset = safe.Y;
        var topInset = height - (safe.Y + safe.Height);
        // Origin is lower-left: the band below the safe area lifts the bottom edge, the band above lowers the top.
        RectT.OffsetMax = new Vector2(RectT.OffsetMax.X, -(topInset * k));
        RectT.OffsetMin = new Vector2(RectT.OffsetMin.X, bottomInset * k);
    }

    private float CanvasScale()
    {
        for (var e = Element.Parent; e is not null; e = e.Parent)
            if (e.GetComponent<Canvas>() is { } canvas && canvas.ScaleFactor > 0f) return canvas.ScaleFactor;
        return 1f;
    }
}
