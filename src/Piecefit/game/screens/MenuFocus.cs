using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Keyboard reach for menus, lists and popups: Tab and Shift+Tab move a focus ring over the buttons on
/// view (the top popup's, else the current screen's and the top bar's), top to bottom and left to right;
/// Enter presses the focused one. In a popup with no focused button, Enter presses the popup's main
/// button once it has come in. The game screen's Tab belongs to the pieces (<see cref="KeyboardPlay"/>).
/// A pointer press takes the ring away.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The top bar, whose buttons (back, settings) join every screen's.</summary>
    public Element? topBar;

    private Button? focused;
    private Element? ring;

    /// <summary>The button the ring marks, if any.</summary>
    public Button? Focused => focused;

    protected override void Update()
    {
        var popups = PopupManager.Instance;
        var popup = popups is { activePopups.Count: > 0 } ? popups.activePopups[^1] : null;
        var onGame = ScreenManager.Instance?.CurrentScreenId == ScreenManager.GAME_SCREEN;
        if (focused is not null && (!Usable(focused) || !InScope(focused, popup))) Drop();
        if (Input.TouchCount > 0)
        {
            Drop();
            return;
        }

        var tab = Input.GetKeyDown(Key.Tab, KeyModifiers.None);
        var backTab = Input.GetKeyDown(Key.Tab, KeyModifiers.Shift);
        if ((tab || backTab) && (popup is not null || !onGame))
        {
            Input.ConsumeKey(Key.Tab);
            Move(popup, backTab);
        }
        else if (Input.GetKeyDown(Key.Enter, KeyModifiers.None))
        {
            // A popup still coming in is not pressed: the Enter that opened it (a last piece put down) is not meant for it.
            if (popup is not null && popup.state != Popup.State.Shown) return;
            var target = focused ?? (popup is not null ? PopupMainButton.MainButton(popup) : null);
            if (target is null) return;
            Input.ConsumeKey(Key.Enter);
            target.OnClick.Invoke();
        }
    }

    /// <summary>The buttons Tab goes through now, in order.</summary>
    public List<Button> Candidates(Popup? popup)
    {
        var roots = new List<Element>();
        if (popup is not null) roots.Add(popup.Element);
        else
        {
            if (ScreenManager.Instance?.currentScreen is { } screen) roots.Add(screen.Element);
            if (topBar is not null) roots.Add(topBar);
        }
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        return roots.SelectMany(r => r.GetComponentsInChildren<Button>())
            .Where(Usable)
            .Select(b => (Button: b, Box: b.Element.WorldBounds))
            // On view only: a list's cards scrolled away are not reached until scrolled back.
            .Where(x => x.Box.Center.X >= 0 && x.Box.Center.X <= w && x.Box.Center.Y >= 0 && x.Box.Center.Y <= h)
            .OrderByDescending(x => MathF.Round(x.Box.Center.Y / 20f))
            .ThenBy(x => x.Box.Center.X)
            .Select(x => x.Button)
            .ToList();
    }

    private void Move(Popup? popup, bool backwards)
    {
        var list = Candidates(popup);
        if (list.Count == 0) return;
        var at = focused is null ? -1 : list.IndexOf(focused);
        var next = at < 0 ? (backwards ? list.Count - 1 : 0) : (at + (backwards ? -1 : 1) + list.Count) % list.Count;
        focused = list[next];
        ring ??= FocusRing.Create(Element);
        ring.SetParent(focused.Element);
        ring.Stretch();
        ring.SetAsLastSibling();
        ring.SetActive(true);
    }

    private void Drop()
    {
        focused = null;
        if (ring is null) return;
        ring.SetParent(Element);
        ring.SetActive(false);
    }

    private static bool Usable(Button b) => b.Element.ActiveInHierarchy && b.IsInteractable() && b.GetComponent<Graphic>() is { } g && g.RaycastTarget;

    private bool InScope(Button b, Popup? popup)
    {
        for (var e = b.Element; e is not null; e = e.Parent)
        {
            if (popup is not null && e == popup.Element) return true;
            if (popup is null && (e == ScreenManager.Instance?.currentScreen?.Element || e == topBar)) return true;
        }
        return false;
    }
}
