using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The common frame of every popup: a dimming backdrop that takes all touches and a rounded panel that zooms in.</summary>
public static class PopupFrame
{
    /// <summary>Makes the popup element with its backdrop and panel and adds it to the manager under its id.</summary>
    public static (T Popup, Element Panel) Create<T>(Element layer, GameSceneParts parts, string id, Vector2 panelSize, string title, bool backCloses = true)
        where T : Popup, new()
    {
        var e = Ui.Fill(layer, id);
        Ui.Paint(e, SceneStyle.Backdrop, raycast: true);
        var panel = Ui.Centre(e, "panel", Vector2.Zero, panelSize);
        Ui.Paint(panel, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true, raycast: true);
        var popup = e.AddComponent<T>();
        popup.animContainer = panel;
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = SceneStyle.PopupZoom;
        popup.animCurve = SceneStyle.PopCurve();
        popup.canAndroidBackClosePopup = backCloses;
        if (!string.IsNullOrEmpty(title))
            Ui.Label(Ui.Place(panel, "title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(panelSize.X - 80, 100)), title, 56, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        parts.Popups!.popupInfos.Add(new PopupInfo(id, popup));
        return (popup, panel);
    }

    /// <summary>A wrapped message in the panel.</summary>
    public static Text Message(Element panel, string text, float y, float height)
    {
        var e = Ui.Place(panel, "message", new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(panel.SizeDelta.X - 120, height));
        var t = Ui.Label(e, text, 40, SceneStyle.Muted);
        t.Overflow = TextOverflow.Wrap;
        t.LineSpacing = 1.2f;
        return t;
    }

    /// <summary>The round close cross in the panel's top-right corner; closes cancelled.</summary>
    public static Button CloseCross(Element panel, Popup popup) =>
        Ui.Button(panel, "close_button", new Vector2(1f, 1f), new Vector2(-70, -70), new Vector2(92, 92), SceneStyle.PanelRaised, "✕", 44, () => popup.Hide(true));
}
