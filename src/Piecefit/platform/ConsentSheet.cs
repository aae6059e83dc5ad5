/*
 * Shows a modal consent sheet for a ruleset and reports one choice, or null, through a callback.
 * Open fills the private fields, has Build create either the California layer or the two GDPR
 * layers, and then activates the element; the builders read those fields, so they must be set
 * first. The buttons lead to methods that work out a status per service name and pass it through
 * Choose to Close. The back key and the close cross can reach Close with null instead. Close acts
 * once, so the callback runs at most once.
 */
using System.Numerics;
using Engine;
using QzUserConsent;
using Vorn;
using Vorn.Piecefit;

namespace QzKit;

/// <summary>
/// The consent platform's sheet, drawn with the game's UI kit in a canvas of its own: above the VPN
/// overlay, below the platform dialogs. Under the GDPR the first layer offers "Accept All", "Deny All"
/// and "More Options"; the second layer lists the ruleset's services with a switch each (essential ones
/// locked on). Under the Californian rules it shows the do-not-sell switch and "OK".
/// </summary>
/// <remarks>
/// At first collection only a choice closes the sheet. Reopened over a stored decision, the back key (or
/// the close cross) closes it and keeps that decision: the callback then gets null.
/// </remarks>
public sealed class ConsentSheet : Component
{
    /// <summary>Above the VPN overlay (32767), below the platform dialogs.</summary>
    public const int SortOrder = 33000;

    /// <summary>The label of the California switch.</summary>
    public const string DoNotSellText = "Do not sell or share my personal information";

    private const float FirstHeight = 1150f;
    private const float SecondHeight = 1640f;
    /// <summary>
    /// Distance from one row's top to the next, not the drawn height: a row is drawn 194 high,
    /// which leaves a gap of 16.
    /// </summary>
    private const float RowHeight = 210f;

    private ConsentRuleset _ruleset = new();
    private ConsentFramework _framework;
    /// <summary>
    /// Earlier consent by service name. It sets the starting position of the service switches, and
    /// Save falls back on it for a service without a switch.
    /// </summary>
    private Dictionary<string, bool> _statuses = new(StringComparer.Ordinal);
    /// <summary>
    /// The opt-out as it stood at opening. Moving the California switch does not change it; Save
    /// hands it back as it came, since the GDPR layers have no such switch.
    /// </summary>
    private bool _optedOut;
    private bool _canClose;
    private Action<ConsentSheetResult?>? _onClose;
    private bool _closed;
    private Element? _panel;
    private Func<bool>? _backKey;

    /// <summary>The first layer (GDPR).</summary>
    public Element? FirstLayer { get; private set; }

    /// <summary>The second layer with the services (GDPR).</summary>
    public Element? SecondLayer { get; private set; }

    /// <summary>The California layer.</summary>
    public Element? CcpaLayer { get; private set; }

    /// <summary>Each service's switch by name, in the second layer.</summary>
    public Dictionary<string, ToggleSlider> Switches { get; } = new(StringComparer.Ordinal);

    /// <summary>The do-not-sell switch.</summary>
    public ToggleSlider? DoNotSellSwitch { get; private set; }

    /// <summary>True when back closes the sheet.</summary>
    public bool CanClose => _canClose;

    /// <summary>Builds and shows the sheet; <paramref name="onClose"/> gets the choice, or null when closed without one.</summary>
    public static ConsentSheet Open(ConsentRuleset ruleset, ConsentFramework framework, IReadOnlyDictionary<string, bool> statuses, bool optedOut,
        bool canClose, Action<ConsentSheetResult?> onClose)
    {
        var root = new Element("ConsentSheet");
        // Inactive until the fields and layers are in place, so the sheet never appears half
        // built.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ReferenceResolution = new Vector2(SceneStyle.Width, SceneStyle.Height);
        canvas.MatchWidthOrHeight = 0.5f;
        SceneManager.Current.DontDestroyOnLoad(root);
        var sheet = root.AddComponent<ConsentSheet>();
        sheet._ruleset = ruleset;
        sheet._framework = framework;
        // A copy, so later changes to the caller's dictionary do not reach the open sheet. Names
        // are compared ordinally, as in the ruleset parser.
        sheet._statuses = new Dictionary<string, bool>(statuses, StringComparer.Ordinal);
        sheet._optedOut = optedOut;
        sheet._canClose = canClose;
        sheet._onClose = onClose;
        sheet.Build(root);
        root.SetActive(true);
        sheet._backKey = sheet.TakeBackKey;
        Input.AddBackKeyHandler(sheet._backKey);
        return sheet;
    }

    /// <summary>Accepts every service and closes.</summary>
    public void AcceptAll() => Choose(_ruleset.Services.ToDictionary(s => s.Name, _ => true), false);

    /// <summary>Refuses every non-essential service and closes.</summary>
    public void DenyAll() => Choose(_ruleset.Services.ToDictionary(s => s.Name, s => s.IsEssential), true);

    /// <summary>Keeps the switches of the second layer and closes.</summary>
    public void Save() => Choose(_ruleset.Services.ToDictionary(s => s.Name, s => s.IsEssential || (Switches.TryGetValue(s.Name, out var t) ? t.IsOn : _statuses.GetValueOrDefault(s.Name))), _optedOut);

    /// <summary>Keeps the California switch and closes.</summary>
    public void ConfirmCcpa()
    {
        // The switch means refusal: when it is on, essential services get true and the others
        // false; when it is off, all get true.
        var optedOut = DoNotSellSwitch?.IsOn ?? _optedOut;
        Choose(_ruleset.Services.ToDictionary(s => s.Name, s => s.IsEssential || !optedOut), optedOut);
    }

    /// <summary>Shows the second layer.</summary>
    public void MoreOptions()
    {
        FirstLayer?.SetActive(false);
        SecondLayer?.SetActive(true);
        // The panel is anchored and pivoted at its bottom edge, so going from 1150 to 1640 moves
        // only the top edge, and the stretched layer grows with it.
        if (_panel is not null) _panel.SizeDelta = new Vector2(0f, SecondHeight);
    }

    /// <summary>The back key or the back button: the second layer goes back to the first; the first closes when allowed.</summary>
    public void Back()
    {
        // The pattern also fails on null, so under the Californian rules, where no second layer
        // exists, control goes straight to the check of _canClose.
        if (SecondLayer is { ActiveSelf: true })
        {
            SecondLayer.SetActive(false);
            FirstLayer?.SetActive(true);
            if (_panel is not null) _panel.SizeDelta = new Vector2(0f, FirstHeight);
            return;
        }
        if (_canClose) Close(null);
    }

    // The sheet takes the back key before the game does: on the home screen the game would quit.
    private bool TakeBackKey()
    {
        // False passes the key on when this sheet is destroyed or hidden.
        if (!this.Alive() || !Element.ActiveInHierarchy) return false;
        Back();
        // True even when Back did nothing because a choice is still required; otherwise the key
        // would go on to the game.
        return true;
    }

    /// <summary>
    /// Covers an element destroyed without Close, which would leave the handler registered. The
    /// callback is not called on this path.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_backKey is not null) Input.RemoveBackKeyHandler(_backKey);
    }

    private void Choose(Dictionary<string, bool> statuses, bool optedOut) => Close(new ConsentSheetResult(statuses, optedOut));

    /// <summary>
    /// Order matters here: the flag is set first, so a second tap or a call from within the
    /// callback returns at once. The handler is removed and the element hidden before the callback,
    /// which may therefore open another sheet without this one in the way.
    /// </summary>
    private void Close(ConsentSheetResult? result)
    {
        if (_closed) return;
        _closed = true;
        if (_backKey is not null) Input.RemoveBackKeyHandler(_backKey);
        Element.SetActive(false);
        Destroy(Element);
        // A failing callback is logged and does not reach the button or back-key code that called;
        // the sheet is already gone by then.
        try
        {
            _onClose?.Invoke(result);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[ConsentSheet] close callback failed");
        }
    }

    private void Build(Element root)
    {
        // The backdrop takes pointer hits but has no click action, so a tap outside the panel
        // neither closes the sheet nor reaches what lies beneath.
        var dim = Ui.Fill(root, "dim");
        Ui.Paint(dim, SceneStyle.Backdrop, raycast: true);

        var panel = new Element("sheet", root);
        // Stretched across the full width at the bottom, so a SizeDelta of (0, h) means full width
        // and height h.
        panel.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.SizeDelta = new Vector2(0f, FirstHeight);
        _panel = panel;
        // Moved down by the corner radius to put the rounded bottom corners off screen. Each layer
        // has a bottom inset of the same size, so its own bottom edge meets the screen's again.
        panel.AnchoredPosition = new Vector2(0f, -SceneStyle.PanelRadius);
        Ui.Paint(panel, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true, raycast: true);

        if (_framework == ConsentFramework.Ccpa)
        {
            CcpaLayer = BuildCcpa(panel);
            return;
        }
        FirstLayer = BuildFirst(panel);
        SecondLayer = BuildSecond(panel);
        // Both layers are built up front and only shown or hidden, so switches keep their
        // positions when the user goes back and returns.
        SecondLayer.SetActive(false);
    }

    private Element BuildFirst(Element panel)
    {
        var layer = Ui.Fill(panel, "first_layer", 0, SceneStyle.PanelRadius, 0, 0);
        Header(layer, _ruleset.Title);
        var message = Ui.LabelIn(layer, "message", _ruleset.Message, 38, SceneStyle.Muted, TextAnchor.UpperLeft, false, 70, 530, 70, 190);
        message.LineSpacing = 1.3f;
        PolicyLink(layer, new Vector2(0, 470));
        // Centred at -235 and 235, the two buttons span -450 to -20 and 20 to 450: a gap of 40 and
        // the same total width as the 900 of "More Options".
        var half = new Vector2(430, 130);
        Ui.Button(layer, "deny_all", new Vector2(0.5f, 0f), new Vector2(-235, 310), half, SceneStyle.PanelRaised, "Deny All", 44, DenyAll);
        Ui.Button(layer, "accept_all", new Vector2(0.5f, 0f), new Vector2(235, 310), half, SceneStyle.Primary, "Accept All", 44, AcceptAll);
        Ui.Button(layer, "more_options", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 120), SceneStyle.Locked, "More Options", 40, MoreOptions);
        return layer;
    }

    private Element BuildSecond(Element panel)
    {
        var layer = Ui.Fill(panel, "second_layer", 0, SceneStyle.PanelRadius, 0, 0);
        Header(layer, _ruleset.SettingsTitle);
        // This layer is active whenever its button can be pressed, so Back returns to the first
        // layer here and never closes the sheet.
        Ui.Button(layer, "back", new Vector2(0f, 1f), new Vector2(110, -100), new Vector2(150, 96), SceneStyle.PanelRaised, "Back", 36, Back);

        // The content is as tall as all rows together, for example 630 for three services; what
        // exceeds the viewport is reached by scrolling.
        var content = ServiceList(layer, RowHeight * _ruleset.Services.Count);
        for (var k = 0; k < _ruleset.Services.Count; k++) ServiceRow(content, k, _ruleset.Services[k]);

        var third = new Vector2(300, 120);
        Ui.Button(layer, "deny_all", new Vector2(0.5f, 0f), new Vector2(-320, 290), third, SceneStyle.PanelRaised, "Deny All", 40, DenyAll);
        Ui.Button(layer, "accept_all", new Vector2(0.5f, 0f), new Vector2(0, 290), third, SceneStyle.PanelRaised, "Accept All", 40, AcceptAll);
        Ui.Button(layer, "save", new Vector2(0.5f, 0f), new Vector2(320, 290), third, SceneStyle.Primary, "Save", 40, Save);
        PolicyLink(layer, new Vector2(0, 150));
        return layer;
    }

    private Element BuildCcpa(Element panel)
    {
        var layer = Ui.Fill(panel, "ccpa_layer", 0, SceneStyle.PanelRadius, 0, 0);
        Header(layer, _ruleset.CcpaTitle);
        var message = Ui.LabelIn(layer, "message", _ruleset.CcpaMessage, 38, SceneStyle.Muted, TextAnchor.UpperLeft, false, 70, 700, 70, 200);
        message.LineSpacing = 1.3f;
        var row = Ui.Place(layer, "do_not_sell", new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(940, 170));
        Ui.Paint(row, SceneStyle.BoardFill, 30);
        Ui.LabelIn(row, "label", DoNotSellText, 38, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 40, 0, 260, 0);
        // On means opted out, the reverse of the service switches, where on means consent.
        DoNotSellSwitch = Switch(row, "switch", _optedOut, locked: false);
        PolicyLink(layer, new Vector2(0, 400));
        Ui.Button(layer, "ok", new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(600, 130), SceneStyle.Primary, "OK", 46, ConfirmCcpa);
        return layer;
    }

    private void Header(Element layer, string title)
    {
        var label = Ui.LabelIn(layer, "title", title, 54, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 200, 0, 200, 0);
        label.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        label.Element.Pivot = new Vector2(0.5f, 1f);
        // With stretched anchors, -400 leaves 200 free on each side for the corner buttons. The
        // title takes 40 to 160 below the top, clear of the service list that starts at 190.
        label.Element.SizeDelta = new Vector2(-400, 120);
        label.Element.AnchoredPosition = new Vector2(0, -40);
        // Offered only when there is a decision to keep. On the second layer the cross closes the
        // sheet outright, whereas the back key first returns to the first layer.
        if (_canClose)
            Ui.Button(layer, "close", new Vector2(1f, 1f), new Vector2(-110, -100), new Vector2(110, 96), SceneStyle.PanelRaised, "×", 56, () => Close(null));
    }

    private void PolicyLink(Element layer, Vector2 at)
    {
        // Read when the layer is built and captured by the click action; a later change of the
        // setting does not reach an open sheet.
        var url = UserConsentSettings.i.privacyPolicyUrl;
        var link = Ui.Place(layer, "policy_link", new Vector2(0.5f, 0f), at, new Vector2(600, 80));
        Ui.Paint(link, Color.Clear, raycast: true);
        link.AddComponent<Button>().OnClick.AddListener(() => PrivacyPolicyClickable.Open(url));
        Ui.LabelIn(link, "label", _ruleset.PolicyLinkText, 36, SceneStyle.Primary, TextAnchor.MiddleCenter, true);
    }

    // A masked viewport that scrolls a content of fixed height: the rows are placed by index.
    private static Element ServiceList(Element layer, float height)
    {
        var viewport = Ui.Fill(layer, "services", 40, 380, 40, 190);
        // Invisible, but it takes pointer hits over the whole viewport, so a drag can also start
        // in the gaps between rows.
        Ui.Paint(viewport, Color.Clear, raycast: true);
        viewport.AddComponent<RectMask>();
        var content = new Element("services_content", viewport);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0, height);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovementType.Elastic;
        return content;
    }

    private void ServiceRow(Element content, int index, ConsentRulesetService service)
    {
        var row = new Element("service_" + index, content);
        row.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0, RowHeight - 16);
        // Rows hang from the top of the content, so the offset is negative: index 2 sits at -420.
        row.AnchoredPosition = new Vector2(0, -index * RowHeight);
        Ui.Paint(row, SceneStyle.BoardFill, 28);
        var name = Ui.LabelIn(row, "name", service.Name, 38, SceneStyle.Ink, TextAnchor.UpperLeft, true, 36, 0, 250, 28);
        name.Overflow = TextOverflow.Shrink;
        name.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        name.Element.Pivot = new Vector2(0.5f, 1f);
        // The width leaves 36 on the left and 250 on the right for the switch, 286 in all; the
        // centre therefore shifts by (36 - 250) / 2 = -107.
        name.Element.SizeDelta = new Vector2(-286, 50);
        name.Element.AnchoredPosition = new Vector2(-107, -28);
        var description = service.IsEssential ? "Always active · " + service.Description : service.Description;
        var text = Ui.LabelIn(row, "description", description, 28, SceneStyle.Muted, TextAnchor.UpperLeft, false, 36, 16, 250, 90);
        text.Overflow = TextOverflow.Shrink;
        // Essential services start on whatever was stored, and a service with no stored status
        // starts off. Save looks switches up by this name, so names must be unique;
        // ConsentRuleset.Parse rejects repeats.
        Switches[service.Name] = Switch(row, "switch", service.IsEssential || _statuses.GetValueOrDefault(service.Name), service.IsEssential);
    }

    private static ToggleSlider Switch(Element row, string name, bool on, bool locked)
    {
        var track = Ui.Place(row, name, new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(180, 88));
        // A locked track takes no pointer hits, which keeps an essential service's switch from
        // being tapped. The radius of 44 is half the height of 88, giving round ends.
        var trackImage = Ui.Paint(track, SceneStyle.Locked, 44, raycast: !locked);
        var area = Ui.Centre(track, "slide_area", Vector2.Zero, new Vector2(92, 72));
        var handle = Ui.Centre(area, "handle", Vector2.Zero, new Vector2(72, 72));
        Ui.Paint(handle, locked ? SceneStyle.Muted : SceneStyle.Ink, 36, shadow: true);
        var toggle = track.AddComponent<ToggleSlider>();
        toggle.handle = handle;
        toggle.handleSlideArea = area;
        toggle.handleAnimSpeed = 0.15f;
        toggle.handleColorGraphic = trackImage;
        toggle.handleOnColor = locked ? SceneStyle.Success.WithAlpha(0.55f) : SceneStyle.Success;
        toggle.handleOffColor = SceneStyle.Locked;
        // Set while the root is still inactive, so the toggle has its starting state before it is
        // first shown.
        toggle.defaultIsOn = on;
        return toggle;
    }
}
