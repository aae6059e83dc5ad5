using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace QzKit;

/// <summary>
/// The template "LoadingScreenPopup/LoadingScreenPopup", laid out in code with the game's UI kit: a
/// dimmed panel that takes every touch, a card with the "Ad break" line and the counter holder with its
/// big digits, and the black panel shown just before the ad.
/// </summary>
public static class LoadingScreenPopupTemplate
{
    private static ResourceStore? _registeredIn;

    static LoadingScreenPopupTemplate() => StaticState.Register(static () => _registeredIn = null);

    /// <summary>Registers the template once per resource store (one per world).</summary>
    public static void Register()
    {
        var store = World.Current.Services.Resources;
        if (ReferenceEquals(_registeredIn, store)) return;
        _registeredIn = store;
        Resources.RegisterTemplate(LoadableOverlay<LoadingScreenPopup>.TemplatePath, Build);
    }

    private static Element Build()
    {
        var root = Element.CreateTemplate("LoadingScreenPopup");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = LoadingScreenPopup.SortOrder;
        canvas.ReferenceResolution = new Vector2(SceneStyle.Width, SceneStyle.Height);
        canvas.MatchWidthOrHeight = 0.5f;
        var popup = root.AddComponent<LoadingScreenPopup>();

        var panel = Ui.Fill(root, "Panel");
        Ui.Paint(panel, new Color(0.03f, 0.04f, 0.09f, 0.86f), raycast: true);
        var card = Ui.Centre(panel, "Card", new Vector2(0, 60), new Vector2(640, 640));
        Ui.Paint(card, SceneStyle.Panel, SceneStyle.PanelRadius, shadow: true);
        Ui.Label(Ui.Place(card, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(600, 80)), "Ad break", 64, SceneStyle.Ink, TextAnchor.MiddleCenter, bold: true);
        Ui.Label(Ui.Place(card, "Line", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(600, 60)), "Your game continues right after", 36, SceneStyle.Muted);
        var holder = Ui.Centre(card, "CounterHolder", new Vector2(0, -10), new Vector2(280, 280));
        Ui.Paint(holder, SceneStyle.Primary, 140f, shadow: true);
        var digits = Ui.Label(Ui.Fill(holder, "Digits"), "", 170, SceneStyle.Ink, TextAnchor.MiddleCenter, bold: true);
        var black = Ui.Fill(root, "PanelBlack");
        Ui.Paint(black, Color.Black, raycast: true);
        black.SetActive(false);
        panel.SetActive(false);

        popup._panel = panel;
        popup._panelBlack = black;
        popup._textCountdown = digits;
        popup._counterPanel = holder;
        return root;
    }
}
