using System.Collections;
using System.Numerics;
using Engine;
using QzKit;

namespace AdNetworks;

/// <summary>
/// The darkened bar where the banner sits, drawn once the ad manager is initialised. Its height is the
/// banner's, in screen pixels, and is given to the safe-area adjustment, so no game control lies under
/// the banner.
/// </summary>
public sealed class BannerOverlay : LoadableOverlay<BannerOverlay>
{
    /// <summary>Seconds between two visibility checks.</summary>
    public const float TIME_CHECK = 0.25f;

    /// <summary>Draw order of the overlay's canvas.</summary>
    public const int SortOrder = 125;

    private Element? _panel;
    private Element? _image;
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    private float timer;
#pragma warning restore IDE1006
    private bool _wanted = true;

    /// <summary>The overlay canvas, once created.</summary>
    public Element? Panel => _panel;

    /// <summary>Height of the banner in screen pixels: the adaptive height for 320 points times the density.</summary>
    public static float BannerHeightRaw => AdPlatform.Mediation.GetAdaptiveBannerHeight(320f) * AdPlatform.Mediation.ScreenDensity;

    /// <summary>The same height, as the safe-area adjustment reads it.</summary>
    public static float BannerHeight => BannerHeightRaw;

    // The banner unit's settings (the resolved ones the manager started with), else the configured ones.
    private static SettingsBanner BannerSettings =>
        (AdNetworksManager.IsCreated ? AdNetworksManager.instance.banner?.Settings : null) ?? AdnetworksSettings.i.settings.banner;

    /// <inheritdoc />
    public override void OnInitialize() => StartRoutine(CreateWhenReady());

    private IEnumerator CreateWhenReady()
    {
        yield return null;
        yield return null;
        while (!AdNetworksManager.Initialized) yield return null;
        Create();
    }

    private void Create()
    {
        Element.Name = "[_] BannerOverlay";
        var canvasElement = new Element("BannerOverlayCanvas", Element);
        var canvas = canvasElement.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        canvas.MatchWidthOrHeight = 0.5f;
        // A nested element is not a root canvas; the overlay root is, so it sizes to the screen itself.
        var rootCanvas = Element.GetOrAddComponent<Canvas>();
        rootCanvas.SortOrder = SortOrder;
        rootCanvas.ReferenceResolution = canvas.ReferenceResolution;
        canvasElement.Stretch();

        _image = new Element("ImageBannerOverlay", canvasElement);
        var position = BannerSettings.position;
        var bottom = position is >= 6 and <= 8;
        _image.SetAnchors(new Vector2(0, bottom ? 0 : 1), new Vector2(1, bottom ? 0 : 1));
        _image.Pivot = new Vector2(0.5f, bottom ? 0 : 1);
        _image.SizeDelta = new Vector2(0, BannerHeightRaw);
        var img = _image.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0.7f);
        img.RaycastTarget = true;
        _panel = canvasElement;
        _panel.SetActive(_wanted);
        if (bottom)
        {
            SafeAreaAdjust.BannerHeight = BannerHeight;
            SafeAreaAdjust.TriggerAll(forced: true);
        }
    }

    /// <summary>Shows or hides the overlay; before it is created only the wish is kept.</summary>
    public void SetState(bool isShow)
    {
        _wanted = isShow;
        _panel?.SetActive(isShow);
    }

    protected override void Update()
    {
        if (_panel is null) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < TIME_CHECK) return;
        timer = 0f;
        var s = BannerSettings;
        var visible = s.isShowBannerOverlayAlways || AdNetworksManager.instance.IsBannerShowing();
        if (_panel.ActiveSelf != visible) _panel.SetActive(visible);
    }
}
