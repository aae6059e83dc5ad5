using System.Collections;
using System.Numerics;
using Engine;

namespace QzKit;

/// <summary>
/// Keeps its element clear of notches: a top-anchored element moves down by the top inset, any other
/// element is stretched over the safe area. It aligns on its first frame and again after 1 s and 3 s,
/// since some devices report their safe area late.
/// </summary>
public sealed class SafeZoneMover : Component
{
    /// <summary>Share of the longer screen side taken as the notch where the device reports none.</summary>
    public const float EST_NOTCH_PART = 0.0352f;

    /// <summary>The anchored vertical position the element had when created.</summary>
    public float startOffsetTop;

    /// <summary>The element aligned (its own).</summary>
    public Element? r;

    /// <summary>The canvas element measured against; found when not set.</summary>
    public Element? canv;

    /// <summary>Scaled seconds since the first frame.</summary>
    public float timer;

    /// <summary>The top inset applied last, in canvas units.</summary>
    public float currOffset;

    protected override void Awake()
    {
        r = Element;
        startOffsetTop = Element.AnchoredPosition.Y;
    }

    protected override void Start() => StartRoutine(AlignOverTime());

    private IEnumerator AlignOverTime()
    {
        Align();
        foreach (var at in new[] { 1f, 3f })
        {
            while (timer < at)
            {
                yield return null;
                timer += Time.DeltaTime;
            }
            Align();
        }
    }

    /// <summary>Applies the safe area once, as measured now.</summary>
    public void Align()
    {
        var target = r ?? Element;
        canv ??= target.GetComponentInParent<Canvas>()?.Element;
        if (canv is null || Screen.Height <= 0) return;

        var canvasHeight = canv.Rect.Height;
        var k = canvasHeight / Screen.Height;
        var safe = Screen.SafeArea;
        var portrait = Screen.Height >= Screen.Width;
        var estimate = NotchEstimate(Screen.Width, Screen.Height);

        var safeHeight = safe.Height;
        if (portrait && safeHeight >= Screen.Height) safeHeight -= estimate;
        var safeWidth = safe.Width;
        if (!portrait && safeWidth >= Screen.Width) safeWidth -= estimate;

        var bottomInset = safe.Y * k;
        var leftInset = safe.X * k;
        if (!portrait && leftInset == 0) leftInset = estimate * k;

        if (target.AnchorMin.Y == 1f && target.AnchorMax.Y == 1f)
        {
            var topInset = canvasHeight - safeHeight * k - bottomInset;
            if (topInset == 0 && portrait) topInset = estimate * k;
            if (target.AnchoredPosition.Y != startOffsetTop) return;
            currOffset = topInset;
            target.AnchoredPosition = new Vector2(target.AnchoredPosition.X, startOffsetTop - topInset);
            return;
        }

        target.AnchorMin = Vector2.Zero;
        target.AnchorMax = Vector2.Zero;
        target.Pivot = Vector2.Zero;
        target.AnchoredPosition = new Vector2(leftInset, bottomInset);
        // Width is the safe area's right edge as devices report it; equal to its width when nothing
        // cuts into the left side, which is every desktop window.
        target.SizeDelta = new Vector2((safe.X + safeWidth) * k, safeHeight * k);
    }

    /// <summary>The estimated notch in pixels: a share of the longer side on tall screens, else 0.</summary>
    public static float NotchEstimate(int width, int height)
    {
        var longer = Math.Max(width, height);
        var shorter = Math.Max(1, Math.Min(width, height));
        return longer / shorter >= 2 ? longer * EST_NOTCH_PART : 0f;
    }
}
