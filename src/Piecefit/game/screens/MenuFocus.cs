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
        if (focused is not null && (!focused.Alive() || !Usable(focused) || !InScope(focused, popup))) Drop();
        if (Input.TouchCount > 0)
        {
            Drop();
            return;
        }

        var tab = Input.GetKeyDown(Key.Tab, KeyModifiers.None);
        var backTab = Input.GetKeyDown(Key.Tab, KeyModifiers.Shift);
        var enter = Input.GetKeyDown(Key.Enter, KeyModifiers.None);
        if (!tab && !backTab && !enter) return;
        if (KeyboardCover.Over(KeyboardCover.RootOf(Element)) is { } overlay)
        {
            // An overlay over the game takes the keys: its buttons only, and no main button of a popup under it.
            if (focused is not null && !IsIn(focused.Element, overlay)) Drop();
            if (tab || backTab)
            {
                Input.ConsumeKey(Key.Tab);
                MoveOver(new List<Element> { overlay }, backTab);
            }
            else if (focused is not null)
            {
                Input.ConsumeKey(Key.Enter);
                focused.OnClick.Invoke();
            }
            else
            {
                // Nothing chosen on the overlay: the Enter goes no further than it.
                Input.ConsumeKey(Key.Enter);
            }
            return;
        }
        if (focused is not null && RootIsOverlay(focused)) Drop();
        if ((tab || backTab) && (popup is not null || !onGame))
        {
            Input.ConsumeKey(Key.Tab);
            Move(popup, backTab);
        }
        else if (enter)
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
        if (KeyboardCover.Over(KeyboardCover.RootOf(Element)) is { } overlay) roots.Add(overlay);
        else if (popup is not null) roots.Add(popup.Element);
        else
        {
            if (ScreenManager.Instance?.currentScreen is { } screen) roots.Add(screen.Element);
            if (topBar is not null) roots.Add(topBar);
        }
        return Ordered(roots);
    }

    private static List<Button> Ordered(List<Element> roots)
    {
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

    private void Move(Popup? popup, bool backwards) => Place(Candidates(popup), backwards);

    private void MoveOver(List<Element> roots, bool backwards) => Place(Ordered(roots), backwards);

    private void Place(List<Button> list, bool backwards)
    {
        if (list.Count == 0) return;
        var at = focused is null ? -1 : list.IndexOf(focused);
        var next = at < 0 ? (backwards ? list.Count - 1 : 0) : (at + (backwards ? -1 : 1) + list.Count) % list.Count;
        focused = list[next];
        if (!ring.Alive()) ring = FocusRing.Create(Element);
        ring.SetParent(focused.Element);
        ring.Stretch();
        ring.SetAsLastSibling();
        ring.SetActive(true);
    }

    private void Drop()
    {
        focused = null;
        // A ring left on an overlay goes with it when the overlay is destroyed; a new one is made when needed.
        if (!ring.Alive()) ring = null;
        if (ring is null) return;
        ring.SetParent(Element);
        ring.SetActive(false);
    }

    private static bool Usable(Button b) => b.Element.ActiveInHierarchy && b.IsInteractable() && b.GetComponent<Graphic>() is { } g && g.RaycastTarget;

    private static bool IsIn(Element e, Element root)
    {
        for (var at = e; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    private bool RootIsOverlay(Button b) => !ReferenceEquals(KeyboardCover.RootOf(b.Element), KeyboardCover.RootOf(Element));

    private bool InScope(Button b, Popup? popup)
    {
        // A button of an overlay stays chosen while the overlay is up; the keys check it again as they come.
        if (RootIsOverlay(b)) return true;
        for (var e = b.Element; e is not null; e = e.Parent)
        {
            if (popup is not null && e == popup.Element) return true;
            if (popup is null && (e == ScreenManager.Instance?.currentScreen?.Element || e == topBar)) return true;
        }
        return false;
    }
}
