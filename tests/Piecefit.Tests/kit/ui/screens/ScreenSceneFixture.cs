using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Screens;

/// <summary>
/// A small interface scene: a canvas with the four game screens, a screen manager and a popup manager
/// with two popups, one the back key may close and one it may not; on request an on-screen back arrow
/// in the top-left corner, above the screens.
/// </summary>
internal sealed class ScreenSceneFixture : HeadlessScene
{
    public Element Canvas { get; }
    public ScreenManager Screens { get; }
    public PopupManager Popups { get; }
    public Popup Closable { get; }
    public Popup Sticky { get; }
    public ScreenBackButton? Arrow { get; }

    public ScreenSceneFixture(TransitionInfo.Type transition = TransitionInfo.Type.Swipe, bool backArrow = false)
    {
        Canvas = CreateCanvas();

        var managers = new Element("managers", Canvas);
        managers.SetActive(false);
        Screens = managers.AddComponent<ScreenManager>();
        foreach (var id in new[] { "main", "bundles", "pack_levels", "game" })
        {
            var e = new Element(id, Canvas);
            e.Stretch();
            var s = e.AddComponent<Vorn.Screen>();
            s.id = id;
            s.showTransition = new TransitionInfo { animationType = transition, animationDuration = 0.3f };
            s.hideTransition = new TransitionInfo { animationType = transition, animationDuration = 0.3f };
            Screens.screens.Add(s);
        }
        Popups = managers.AddComponent<PopupManager>();
        Closable = MakePopup("closable", true);
        Sticky = MakePopup("sticky", false);
        managers.SetActive(true);
        if (backArrow) Arrow = MakeArrow();
        Player.StepFrames(2);
    }

    private Popup MakePopup(string id, bool closable)
    {
        var e = new Element(id, Canvas);
        e.Stretch();
        var panel = new Element("panel", e);
        panel.SetSize(new Vector2(600, 400));
        var p = e.AddComponent<Popup>();
        p.canAndroidBackClosePopup = closable;
        p.animContainer = panel;
        p.animType = Popup.AnimType.Zoom;
        p.animDuration = 0.4f;
        Popups.popupInfos.Add(new PopupInfo(id, p));
        return p;
    }

    private ScreenBackButton MakeArrow()
    {
        var e = new Element("back_arrow", Canvas);
        e.AnchorMin = e.AnchorMax = new Vector2(0f, 1f);
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = new Vector2(100, -100);
        e.SetSize(new Vector2(120, 120));
        e.AddComponent<Image>();
        e.AddComponent<Button>();
        return e.AddComponent<ScreenBackButton>();
    }

    /// <summary>Presses and releases the pointer on the back arrow, a frame each.</summary>
    public void ClickArrow() => ClickAt(Arrow!.RectT.LocalToScreen(Vector2.Zero));

    public Vorn.Screen Screen(string id) => Screens.screens.First(s => s.id == id);

    /// <summary>Steps past every animation.</summary>
    public void Settle() => Player.StepFrames(60);

    public void PressBack() => PressBackKey();
}
