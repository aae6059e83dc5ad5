/*
 * Builds the full-window ads, the banner strip and the debugger as element trees, each through a
 * static factory that returns the component driving it. NewRoot makes the canvas and the
 * component, the factory then stores the clock values and callbacks, and Start and Update run the
 * countdowns from there. Clicks, the reward and closing leave the view through the callbacks it
 * was given; it does no loading or revenue reporting itself. Close just reports, while Remove
 * takes the tree down, so the owner of a full-window ad has to call Remove in answer to the close
 * callback.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace QzKit;

/// <summary>
/// The house ads of the local ad network, drawn with the game's UI kit in their own canvas above the
/// game and its overlays and below the platform dialogs: a full-window interstitial whose close button
/// appears after some seconds, a rewarded video with a countdown that grants the reward at zero, a banner
/// strip, and the mediation debugger. Its clocks run on unscaled time, so a frozen game does not stop them.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>Full-window ads: above the banner overlay (125), the ad-break screen and the banner, below the platform dialogs (30000).</summary>
    public const int SortOrder = 20000;

    /// <summary>The banner: above the game, its overlays and the ad-break screen, below the full-window ads.</summary>
    public const int BannerSortOrder = 19000;

    private static readonly Color Badge = SceneStyle.Gold;
    private static readonly Color Ink = SceneStyle.Ink;

    /// <summary>
    /// Seconds before an interstitial's close button appears, clamped to 0 or more; the other kinds
    /// of view leave it at 0.
    /// </summary>
    private float _closeAfter;
    /// <summary>
    /// Whole seconds a rewarded video runs before it pays, clamped to 0 or more.
    /// </summary>
    private int _countdown;
    /// <summary>
    /// Unscaled time at which Start ran; both countdowns measure from it.
    /// </summary>
    private float _shownAt;
    private bool _rewarded;
    /// <summary>
    /// Non-null marks a rewarded video that has not paid yet, and Update picks its branch by that.
    /// UpdateCountdown clears it on the grant.
    /// </summary>
    private Action? _onReward;
    /// <summary>
    /// Held until the first close and then cleared; it stays null for banners and the debugger.
    /// </summary>
    private Action? _onClose;

    /// <summary>The close button, hidden until it may be pressed.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The press area of the ad itself.</summary>
    public Button? AdButton { get; private set; }

    /// <summary>The rewarded video's "Reward in N" line.</summary>
    public Text? CountdownText { get; private set; }

    /// <summary>True once a rewarded video granted its reward.</summary>
    public bool RewardGranted => _rewarded;

    /// <summary>The self-solving level of a rewarded video.</summary>
    public HouseAdLevelPreview? Preview { get; private set; }

    /// <summary>A full-window interstitial: a pack of this game with a rendered level, closable after <paramref name="closeDelay"/> seconds.</summary>
    public static HouseAdView Interstitial(AdInfo ad, float closeDelay, Action onClick, Action onClose)
    {
        var (root, view) = NewRoot("HouseInterstitial", constantPixels: false);
        view._closeAfter = Math.Max(0f, closeDelay);
        view._onClose = onClose;
        // The pack is picked from the creative id, so a given creative shows the same pack as long
        // as the game's list of packs stays the same.
        var pack = HouseAdLevelPreview.PickPack(ad.CreativeIdentifier);

        var bg = Ui.Fill(root, "background");
        var image = bg.AddComponent<Image>();
        image.Texture = Ui.VerticalGradient(Color.Lerp(SceneStyle.BackgroundTop, pack.Colour, 0.55f), SceneStyle.BackgroundBottom);
        image.RaycastTarget = true;
        // The whole background is a press area and shares onClick with the "Play now" button, so
        // both report the same click.
        view.AdButton = bg.AddComponent<Button>();
        view.AdButton.OnClick.AddListener(onClick);

        AddBadge(root);
        Ui.Label(Ui.Place(root, "title", new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(960, 120)), "Piecefit", 104, Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(Ui.Place(root, "tagline", new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(960, 70)), "Fill every square. Slide, snap, solve.", 44, SceneStyle.Muted);

        var card = Ui.Centre(root, "card", new Vector2(0, 40), new Vector2(860, 980));
        Ui.Paint(card, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true);
        Ui.Label(Ui.Place(card, "pack", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(800, 80)), pack.Name, 60, pack.Colour, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(Ui.Place(card, "levels", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(800, 50)), pack.Subtitle, 38, SceneStyle.Muted);
        var frame = Ui.Centre(card, "board", new Vector2(0, -70), new Vector2(740, 740));
        Ui.Paint(frame, SceneStyle.BoardFill, 22f);
        // Build scales the board by the area's SizeDelta, so the area needs a fixed size such as
        // this 700 by 700; with a width of 0 it would draw the level at size 1.
        HouseAdLevelPreview.Build(Ui.Centre(frame, "preview", Vector2.Zero, new Vector2(700, 700)), pack, animate: false, 0f);

        var cta = Ui.Button(root, "play_now", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(640, 150), SceneStyle.Success, "Play now", 58, onClick);
        _ = cta;
        AddSmallPrint(root, ad);
        view.CloseButton = AddClose(root, view.Close);
        // A delay of 0 shows the button from the start; otherwise it stays inactive until Update
        // finds the delay over.
        view.CloseButton.Element.SetActive(view._closeAfter <= 0f);
        // The seconds left have the same corner position and size as the close button, which takes
        // their place when Update hides this element.
        var closeIn = Ui.Place(root, "close_in", new Vector2(1f, 1f), new Vector2(-110, -110), new Vector2(110, 110));
        Ui.Paint(closeIn, new Color(0, 0, 0, 0.35f), 55f);
        view.CountdownText = Ui.LabelIn(closeIn, "label", "", 52, Ink, TextAnchor.MiddleCenter, bold: true);
        return view;
    }

    /// <summary>A rewarded video: a level solving itself, "Reward in N", the reward at zero; closing earlier gives none.</summary>
    public static HouseAdView Rewarded(AdInfo ad, int countdownSeconds, Action onClick, Action onReward, Action onClose)
    {
        var (root, view) = NewRoot("HouseRewarded", constantPixels: false);
        view._countdown = Math.Max(0, countdownSeconds);
        view._onReward = onReward;
        view._onClose = onClose;
        var pack = HouseAdLevelPreview.PickPack(ad.CreativeIdentifier);

        var bg = Ui.Fill(root, "background");
        var image = bg.AddComponent<Image>();
        image.Texture = Ui.VerticalGradient(SceneStyle.BackgroundTop, new Color(0.02f, 0.02f, 0.05f));
        image.RaycastTarget = true;
        view.AdButton = bg.AddComponent<Button>();
        view.AdButton.OnClick.AddListener(onClick);

        AddBadge(root);
        view.CountdownText = Ui.Label(Ui.Place(root, "countdown", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(960, 110)), "", 80, SceneStyle.Gold, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(Ui.Place(root, "watch", new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(960, 60)), "Watch the level solve itself", 42, SceneStyle.Muted);
        var board = Ui.Centre(root, "board", new Vector2(0, 0), new Vector2(840, 840));
        Ui.Paint(board, SceneStyle.BoardFill, 28f, shadow: true);
        // The last piece has to land before the reward comes. For a countdown of 5 the pieces set
        // off between 0 and 4.5 seconds, and with a flight of 0.35 seconds the last one lands at
        // 4.85. The floor of 1 keeps the time positive for countdowns of 0 and 1.
        view.Preview = HouseAdLevelPreview.Build(Ui.Centre(board, "pieces", Vector2.Zero, new Vector2(780, 780)), pack, animate: true, Math.Max(1f, countdownSeconds - 0.5f));
        Ui.Label(Ui.Place(root, "pack", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(960, 70)), "Piecefit · " + pack.Name, 50, Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Button(root, "install", new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(560, 130), SceneStyle.Primary, "Play free", 52, onClick);
        AddSmallPrint(root, ad);
        // This button is active from the start, unlike the interstitial's. Pressing it runs the
        // close callback and leaves the reward callback alone, which is how an early close grants
        // nothing.
        view.CloseButton = AddClose(root, view.Close);
        // Fills the line before the first frame, with elapsed at 0, so a countdown of 5 opens with
        // "Reward in 5". A countdown of 0 is granted by this very call, before the factory
        // returns.
        view.UpdateCountdown();
        return view;
    }

    /// <summary>A banner strip at the top or bottom edge, in screen pixels.</summary>
    public static HouseAdView Banner(AdInfo ad, int position, Color background, Action onClick)
    {
        var (root, view) = NewRoot("HouseBanner", constantPixels: true, BannerSortOrder);
        var heightPx = BannerPixels();
        // Positions run from 0 to 8 in rows of three, so 6 and above mean the bottom edge and
        // everything lower goes to the top. The strip spans the full width, so left, centre and
        // right make no difference.
        var bottom = position >= 6;
        var strip = new Element("strip", root);
        // Both anchors lie on one edge and span its whole width, so SizeDelta adds nothing to the
        // width and gives the height directly. The pivot on the same edge makes the strip extend
        // into the window instead of out of it.
        strip.SetAnchors(new Vector2(0, bottom ? 0 : 1), new Vector2(1, bottom ? 0 : 1));
        strip.Pivot = new Vector2(0.5f, bottom ? 0 : 1);
        strip.SizeDelta = new Vector2(0, heightPx);
        var image = strip.AddComponent<Image>();
        image.Color = background;
        image.RaycastTarget = true;
        view.AdButton = strip.AddComponent<Button>();
        view.AdButton.OnClick.AddListener(onClick);

        var pack = HouseAdLevelPreview.PickPack(ad.CreativeIdentifier);
        var inner = Ui.Fill(strip, "creative", 6, 6, 6, 6);
        Ui.Paint(inner, Color.Lerp(SceneStyle.Panel, pack.Colour, 0.45f), 8f);
        // The creative is laid out for a strip 100 pixels high and scaled from there: a strip of
        // 150 pixels gives s = 1.5 and an icon of 114 pixels.
        var s = heightPx / 100f;
        var icon = Ui.Place(inner, "icon", new Vector2(0, 0.5f), new Vector2(50 * s, 0), new Vector2(76 * s, 76 * s));
        HouseAdLevelPreview.Build(icon, pack, animate: false, 0f);
        Ui.Label(Ui.Fill(inner, "headline", 100 * s, 34 * s, 150 * s, 4 * s), "Piecefit · " + pack.Name, 30 * s, Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(Ui.Fill(inner, "line", 100 * s, 4 * s, 150 * s, 52 * s), "Fill every square — play free", 22 * s, SceneStyle.Muted, TextAnchor.MiddleLeft);
        var play = Ui.Place(inner, "cta", new Vector2(1, 0.5f), new Vector2(-75 * s, 0), new Vector2(130 * s, 56 * s));
        Ui.Paint(play, SceneStyle.Success, 28 * s);
        Ui.LabelIn(play, "label", "PLAY", 26 * s, Ink, TextAnchor.MiddleCenter, bold: true);
        var badge = Ui.Place(strip, "ad_badge", new Vector2(0, 1), new Vector2(22 * s, -14 * s), new Vector2(40 * s, 24 * s));
        Ui.Paint(badge, Badge, 5 * s);
        Ui.LabelIn(badge, "label", "Ad", 16 * s, SceneStyle.BackgroundBottom, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(Ui.Place(strip, "id", new Vector2(1, 0), new Vector2(-124 * s, 12 * s), new Vector2(220 * s, 16 * s)), ad.AdUnitIdentifier, 12 * s, SceneStyle.Muted, TextAnchor.MiddleRight);
        return view;
    }

    /// <summary>The mediation debugger: the SDK's state and each unit's id, status and last error.</summary>
    public static HouseAdView Debugger(bool initialized, bool hasKey, IReadOnlyDictionary<string, (string Format, string Status, string LastError)> units)
    {
        // The rows are a snapshot of the units at the time of the call; later status changes show
        // up when the debugger is opened again.
        var (root, view) = NewRoot("MediationDebugger", constantPixels: false);
        var dim = Ui.Fill(root, "dim");
        Ui.Paint(dim, SceneStyle.Backdrop, raycast: true);
        var panel = Ui.Centre(root, "panel", Vector2.Zero, new Vector2(960, 1500));
        Ui.Paint(panel, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true);
        Ui.Label(Ui.Place(panel, "title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 80)), "Mediation debugger", 56, Ink, TextAnchor.MiddleCenter, bold: true);
        var state = "SDK " + (initialized ? "initialised" : "not initialised") + " · key " + (hasKey ? "set" : "missing") + " · network " + LocalAdNetwork.NetworkName;
        Ui.Label(Ui.Place(panel, "state", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(900, 50)), state, 32, SceneStyle.Muted);
        // Rows are 150 high and step down by 170, which leaves a gap of 20. With no units, y still
        // holds this first value and places the "No ad units yet" line.
        var y = -230f;
        // Ordinal order of the keys groups the rows by format, since each key starts with the
        // format text.
        foreach (var (key, row) in units.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            var line = Ui.Place(panel, "unit", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(880, 150));
            Ui.Paint(line, SceneStyle.PanelRaised, 20f);
            // Keys have the form "INTER some-id", as LocalAdNetwork.Track builds them. Cutting at
            // the first space keeps an id that itself contains spaces whole, and a key without a
            // space is shown unchanged, because IndexOf then gives -1 and the cut starts at 0.
            var id = key[(key.IndexOf(' ') + 1)..];
            Ui.Label(Ui.Fill(line, "id", 30, 80, 30, 10), row.Format + "  " + id, 36, Ink, TextAnchor.MiddleLeft, bold: true);
            var statusColour = row.Status is "LOADED" or "SHOWING" ? SceneStyle.Success : row.Status == "LOADING" ? SceneStyle.Warning : SceneStyle.Muted;
            Ui.Label(Ui.Fill(line, "status", 30, 45, 30, 65), row.Status, 30, statusColour, TextAnchor.MiddleLeft, bold: true);
            Ui.Label(Ui.Fill(line, "error", 30, 8, 30, 105), row.LastError.Length == 0 ? "no error" : "last error: " + row.LastError, 26, SceneStyle.Muted, TextAnchor.MiddleLeft);
            y -= 170f;
        }
        if (units.Count == 0)
            Ui.Label(Ui.Place(panel, "none", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(880, 60)), "No ad units yet", 34, SceneStyle.Muted);
        // The button calls Remove directly rather than Close, because the debugger has no close
        // callback and the network does not hold it as its full-window ad.
        Ui.Button(panel, "close", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 120), SceneStyle.Primary, "Close", 46, view.Remove);
        return view;
    }

    /// <summary>Pixels of the banner strip: the adaptive height for 320 points times the density.</summary>
    public static float BannerPixels()
    {
        // The size comes from the service set in AdPlatform, whichever network built the banner.
        // At 320 points the local network returns its configured height unscaled, so 50 points at
        // a density of 2 would make 100 pixels.
        var s = AdPlatform.Mediation;
        return s.GetAdaptiveBannerHeight(320f) * s.ScreenDensity;
    }

    /// <summary>Takes the view off the screen at once; it is destroyed at the end of the frame.</summary>
    public void Remove()
    {
        // A view that is already destroyed is left alone, so owners may call this without checking
        // first.
        if (!this.Alive()) return;
        Element.SetActive(false);
        Destroy(Element);
    }

    /// <summary>The close button's action: runs the network's close once.</summary>
    public void Close()
    {
        // The callback is cleared before it runs, so a second press, or a call to Close from
        // within the callback, does nothing.
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }

    /// <summary>
    /// The clock starts here and not in the factory, so time spent building the view does not count
    /// against the countdown.
    /// </summary>
    protected override void Start() => _shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        var elapsed = Time.UnscaledTime - _shownAt;
        // A rewarded video stays in the first branch after its grant, because _rewarded is then
        // set. Interstitials take the second until their close button is active; banners and the
        // debugger have no CloseButton and do nothing here.
        if (_onReward is not null || _rewarded) UpdateCountdown(elapsed);
        else if (CloseButton is { } close && !close.Element.ActiveSelf)
        {
            // Rounding up keeps the shown number from reaching 0 early: with a delay of 5 and 1.2
            // seconds elapsed, 3.8 are left and the label reads "4".
            var left = _closeAfter - elapsed;
            if (left <= 0f)
            {
                close.Element.SetActive(true);
                // The label's parent is the round backing, so hiding the parent removes both; the
                // label itself is the fallback if it has no parent.
                if (CountdownText is { } t) (t.Element.Parent ?? t.Element).SetActive(false);
            }
            else if (CountdownText is { } t) t.Value = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Shows the whole seconds left and, once they reach 0, grants the reward a single time.
    /// Rewarded calls it with the default of 0 for the first text, Update with the real elapsed
    /// time.
    /// </summary>
    private void UpdateCountdown(float elapsed = 0f)
    {
        if (CountdownText is null) return;
        // With a countdown of 5, 4.1 seconds elapsed leave 0.9, which still reads as 1; the grant
        // comes at 5.0.
        var left = (int)MathF.Ceiling(_countdown - elapsed);
        if (left > 0 && !_rewarded)
        {
            CountdownText.Value = "Reward in " + left.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (_rewarded) return;
        // The flag is set and the callback cleared before the callback runs, so a handler that
        // leads back here cannot grant the reward twice.
        _rewarded = true;
        CountdownText.Value = "Reward granted!";
        CountdownText.Color = SceneStyle.Success;
        var reward = _onReward;
        _onReward = null;
        reward?.Invoke();
    }

    /// <summary>
    /// Creates the root, its canvas and the view component. The sort order defaults to that of the
    /// full-window ads; the banner passes its own lower one.
    /// </summary>
    private static (Element Root, HouseAdView View) NewRoot(string name, bool constantPixels, int sortOrder = SortOrder)
    {
        var root = new Element(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // With constant pixels the reference is the window's size at creation, which makes one
        // canvas unit one screen pixel; otherwise the layout uses the game's design size. The
        // minimum of 1 keeps the reference above zero when the window reports no size.
        canvas.ReferenceResolution = constantPixels ? new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height)) : new Vector2(SceneStyle.Width, SceneStyle.Height);
        canvas.MatchWidthOrHeight = 0.5f;
        // The root outlives scene changes, so an ad stays up until its owner calls Remove.
        SceneManager.Current.DontDestroyOnLoad(root);
        return (root, root.AddComponent<HouseAdView>());
    }

    private static void AddBadge(Element root)
    {
        var badge = Ui.Place(root, "ad_badge", new Vector2(0, 1), new Vector2(110, -110), new Vector2(120, 72));
        Ui.Paint(badge, Badge, 14f);
        Ui.LabelIn(badge, "label", "Ad", 44, SceneStyle.BackgroundBottom, TextAnchor.MiddleCenter, bold: true);
    }

    private static void AddSmallPrint(Element root, AdInfo ad) =>
        Ui.Label(Ui.Place(root, "small_print", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1000, 40)),
            "ad unit " + ad.AdUnitIdentifier + " · " + ad.CreativeIdentifier + " · " + ad.NetworkName, 26, SceneStyle.Muted);

    private static Button AddClose(Element root, Action onClose)
    {
        var b = Ui.Button(root, "close", new Vector2(1, 1), new Vector2(-110, -110), new Vector2(110, 110), new Color(0, 0, 0, 0.55f), "✕", 54, onClose);
        return b;
    }
}
