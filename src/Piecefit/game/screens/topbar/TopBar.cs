using Engine;

namespace Vorn.Piecefit;

/// <summary>The bar above every screen: a back button that is only there away from home, and a header naming where the player is.</summary>
public class TopBar : UIElement
{
    /// <summary>Seconds of the back button's fade.</summary>
    public const float BackFadeDuration = 0.35f;

    /// <summary>Seconds of the header's text swap.</summary>
    public const float HeaderSwapDuration = 0.5f;

    public CanvasGroup? backButton;
    public Text? headerText;

    private BundleInfo? selectedBundleInfo;
    private ScreenManager? screens;

    // Events are heard from creation on: the bundle screen announces its first bundle during the first frame's start step.
    protected override void Awake()
    {
        var events = GameEventManager.Instance;
        events?.RegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        events?.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    protected override void Start()
    {
        SetBackButton(0f);
        screens = ScreenManager.Instance;
        if (screens is not null) screens.OnSwitchingScreens += OnSwitchingScreens;
    }

    protected override void OnDestroy()
    {
        if (screens.Alive()) screens!.OnSwitchingScreens -= OnSwitchingScreens;
        if (!GameEventManager.Exists()) return;
        GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    /// <summary>Fades the back button and changes the header for the screen shown next.</summary>
    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var home = screens?.HomeScreenId ?? ScreenManager.HOME_SCREEN;
        if (fromScreenId == home) FadeBackButton(1f);
        else if (toScreenId == home) FadeBackButton(0f);

        string? header = toScreenId switch
        {
            ScreenManager.HOME_SCREEN => string.Empty,
            ScreenManager.BUNDLES_SCREEN => "BUNDLES",
            ScreenManager.LEVELS_SCREEN => selectedBundleInfo?.bundleName ?? string.Empty,
            _ => null,
        };
        // A swap still fading out shows the old text but ends on another: going back within it must swap again.
        if (header is not null && headerText is not null && (headerText.Value != header || IsSwapping(headerText)))
            UIAnimation.SwapText(headerText, header, HeaderSwapDuration);
    }

    private static bool IsSwapping(Text text) =>
        text.Element.GetComponents<UIAnimation>().Any(a => a.type == UIAnimation.Type.Color && a.IsPlaying && !a.isDestroyed && !a.IsDestroyed);

    private void OnBundleSelected(string eventId, object[] data)
    {
        if (data.Length > 0 && data[0] is BundleInfo bundle) selectedBundleInfo = bundle;
    }

    private void OnLevelStarted(string eventId, object[] data)
    {
        if (headerText is null || GameManager.Instance?.ActiveLevelData is not { } level) return;
        // A generated board has no place in a pack: its header is its name (the daily puzzle, or its code).
        var header = CodeBoards.IsGenerated(GameManager.Instance.ActivePackInfo)
            ? GameManager.Instance.ActivePackInfo!.packName.ToUpperInvariant()
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "LEVEL {0}", level.LevelIndex + 1);
        if (ScreenManager.Instance?.CurrentScreenId == ScreenManager.GAME_SCREEN)
        {
            UIAnimation.DestroyAllAnimations(headerText.Element);
            headerText.Value = header;
            headerText.Color = headerText.Color.WithAlpha(1f);
        }
        else
        {
            UIAnimation.SwapText(headerText, header, HeaderSwapDuration);
        }
    }

    private void FadeBackButton(float to)
    {
        if (backButton is null) return;
        var anim = UIAnimation.Alpha(backButton, backButton.Alpha, to, BackFadeDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
        // An invisible back button must not take the clicks meant for what lies under it.
        backButton.BlocksRaycasts = to > 0f;
        backButton.Interactable = to > 0f;
    }

    private void SetBackButton(float alpha)
    {
        if (backButton is null) return;
        backButton.Alpha = alpha;
        backButton.BlocksRaycasts = alpha > 0f;
        backButton.Interactable = alpha > 0f;
    }
}
