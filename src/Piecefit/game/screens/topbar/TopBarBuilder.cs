/*
 * Builds the top bar's elements once and hands them to the code that drives them later. Build
 * stores the counters, coin marker and settings button in the shared parts object, and gives
 * TopBar the back button's group and the header text, which TopBar then fades and rewrites as
 * screens change.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The bar over every screen: coin and star counters and the settings button, then the back button and the header.</summary>
public static class TopBarBuilder
{
    /// <summary>Height of the bar in canvas units.</summary>
    public const float Height = 290f;

    /// <summary>
    /// Needs parts.Currency set beforehand, with coins at index 0 and stars at index 1, because the
    /// counter labels are bound by position.
    /// </summary>
    public static void Build(Element root, GameSceneParts parts)
    {
        var bar = Ui.Place(root, "top_bar", new Vector2(0.5f, 1f), new Vector2(0, -Height / 2f), new Vector2(SceneStyle.Width, Height));
        var topBar = bar.AddComponent<TopBar>();
        parts.TopBar = topBar;

        var top = new Vector2(0f, 1f);
        var coins = Pill(bar, "coins", new Vector2(190, -80));
        var coin = Ui.Coin(coins, "coin_icon", new Vector2(0, 0.5f), new Vector2(44, 0), 64);
        parts.CoinMarker = coin;
        parts.CoinsText = Ui.LabelIn(coins, "amount", "0", 44, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 70, 0, 10, 0);
        parts.Currency!.currencyInfos[0].settings.currencyText = parts.CoinsText;

        var stars = Pill(bar, "stars", new Vector2(460, -80));
        Ui.StarIcon(stars, "star_icon", new Vector2(0, 0.5f), new Vector2(44, 2), 60);
        parts.StarsText = Ui.LabelIn(stars, "amount", "0", 44, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 70, 0, 10, 0);
        parts.Currency.currencyInfos[1].settings.currencyText = parts.StarsText;

        // The press looks up parts.Popups only when it happens, so the popups may be created after
        // the bar; while null, a press does nothing.
        parts.SettingsButton = Ui.Button(bar, "settings_button", new Vector2(1f, 1f), new Vector2(-90, -80), new Vector2(104, 104), SceneStyle.PanelRaised, string.Empty, 58,
            () => parts.Popups?.Show("settings"));
        SlidersIcon(parts.SettingsButton.Element);

        var back = Ui.Button(bar, "back_button", top, new Vector2(100, -215), new Vector2(112, 112), SceneStyle.PanelRaised, "←", 60,
            () => parts.Screens?.Back());
        // TopBar fades the button and switches its clicks through this group, starting it hidden.
        topBar.backButton = back.Element.AddComponent<CanvasGroup>();

        var header = Ui.Place(bar, "header", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(700, 100));
        topBar.headerText = Ui.Label(header, string.Empty, 60, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        GeneratedBoardsBuilder.BuildCopyCode(bar, parts);
    }

    // Three bars with their knobs at different places: the usual picture of settings, in the font's absence of a gear.
    private static void SlidersIcon(Element button)
    {
        var knobs = new[] { -14f, 12f, -4f };
        for (var i = 0; i < 3; i++)
        {
            // Rows run downward from the centre line: i = 0, 1, 2 gives y = 22, 0, -22.
            var y = 22f - i * 22f;
            Ui.Paint(Ui.Centre(button, "bar", new Vector2(0, y), new Vector2(56, 7)), SceneStyle.Ink, 3.5f);
            Ui.Paint(Ui.Centre(button, "knob", new Vector2(knobs[i], y), new Vector2(18, 18)), SceneStyle.Ink, 9f);
        }
    }

    private static Element Pill(Element bar, string name, Vector2 position)
    {
        // The corner radius of 42 is half the height of 84, which makes the ends fully round.
        var pill = Ui.Place(bar, name, new Vector2(0f, 1f), position, new Vector2(240, 84));
        Ui.Paint(pill, SceneStyle.Panel, 42, shadow: true);
        return pill;
    }
}
