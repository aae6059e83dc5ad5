using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The level-complete popup: the star, the bar towards the next coin reward, and the way on.</summary>
public static class LevelCompletePopupBuilder
{
    /// <summary>Seconds the level-complete popup takes to come in.</summary>
    public const float LevelCompleteEntrance = 0.8f;

    public static LevelCompletePopup Build(Element layer, GameSceneParts parts)
    {
        var (popup, panel) = PopupFrame.Create<LevelCompletePopup>(layer, parts, "level_complete", new Vector2(860, 1120), "LEVEL COMPLETE", backCloses: false);
        // A slower entrance than other popups: the solved board shows through the backdrop for a moment.
        popup.animDuration = LevelCompleteEntrance;

        var glow = Ui.Centre(panel, "star_glow", new Vector2(0, 270), new Vector2(300, 300));
        Ui.Paint(glow, Color.Hex("#3A4470"), 150);
        var star = Ui.Centre(panel, "star", new Vector2(0, 270), new Vector2(300, 300));
        Ui.Label(star, "★", 280, SceneStyle.Star, TextAnchor.MiddleCenter, true);
        popup.starImage = star;
        popup.starEarnedAnimCurve = SceneStyle.PopCurve();

        var reward = Ui.Centre(panel, "reward", new Vector2(0, 10), new Vector2(720, 200));
        popup.rewardCoinContainer = reward.AddComponent<CanvasGroup>();
        Ui.LabelIn(reward, "caption", "Next coin reward", 36, SceneStyle.Muted, TextAnchor.MiddleLeft, false, 10, 130, 200, 10);
        // A pale track under the gold fill, so the dark count reads on both at 4.5:1 or better.
        var track = Ui.Place(reward, "track", new Vector2(0f, 0.5f), new Vector2(270, -20), new Vector2(540, 56));
        Ui.Paint(track, SceneStyle.GoldPale, 28);
        var fill = new Element("fill", track);
        fill.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = new Vector2(56, -12);
        fill.AnchoredPosition = new Vector2(6, 0);
        Ui.Paint(fill, SceneStyle.Gold, 22);
        var bar = track.AddComponent<ProgressBar>();
        bar.barFillArea = track;
        bar.bar = fill;
        bar.minSize = 44;
        popup.rewardProgressBar = bar;
        popup.rewardProgressText = Ui.LabelIn(track, "progress_text", "0 / 10", 34, SceneStyle.InkOnGold, TextAnchor.MiddleCenter, true);
        popup.coinRewardObject = Ui.Coin(reward, "reward_coin", new Vector2(1f, 0.5f), new Vector2(-90, -4), 110);
        popup.rewardCoinAmountText = Ui.LabelIn(reward, "reward_amount", "x100", 36, SceneStyle.Gold, TextAnchor.MiddleCenter, true, 560, 0, 0, 150);
        popup.coinAnimationController = PopupBuilders.CoinAnimator(panel, parts);
        var record = Ui.Centre(panel, "record", new Vector2(0, -141), new Vector2(780, 96));
        popup.recordText = Ui.LabelIn(record, "record_text", string.Empty, 32, SceneStyle.Muted, TextAnchor.MiddleCenter, true);

        var bottom = new Vector2(0.5f, 0f);
        popup.nextLevelButton = Ui.Button(panel, "next_level_button", bottom, new Vector2(0, 300), new Vector2(580, 140), SceneStyle.Success, "NEXT LEVEL", 56,
            () => popup.Close(PopupChoices.NextLevel)).Element;
        popup.backToMenuButton = Ui.Button(panel, "back_to_menu_button", bottom, new Vector2(0, 300), new Vector2(580, 140), SceneStyle.Primary, "MORE PACKS", 56,
            () => popup.Close(PopupChoices.BackToBundleList)).Element;
        var levels = Ui.Button(panel, "level_list_button", bottom, new Vector2(0, 135), new Vector2(420, 110), SceneStyle.PanelRaised, "LEVELS", 46,
            () => popup.Close(PopupChoices.BackToLevelList));
        popup.packOnlyParts.AddRange(new[] { glow, star, reward, levels.Element });

        // A generated board's medal in the star's place: the streak's days for the daily puzzle, a tick
        // for a code's board; under it what the board was, and a button that copies its code to share.
        var badge = Ui.Centre(panel, "generated_badge", new Vector2(0, 270), new Vector2(300, 300));
        Ui.Paint(badge, Color.Hex("#3A4470"), 150);
        popup.generatedBadgeText = Ui.LabelIn(badge, "badge_text", string.Empty, 170, SceneStyle.Gold, TextAnchor.MiddleCenter, true);
        var generated = Ui.Centre(panel, "generated", new Vector2(0, 40), new Vector2(780, 150));
        popup.generatedText = Ui.LabelIn(generated, "generated_text", string.Empty, 46, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 0, 80, 0, 0);
        popup.generatedDetailText = Ui.LabelIn(generated, "generated_detail", string.Empty, 34, SceneStyle.Muted, TextAnchor.MiddleCenter, false, 0, 0, 0, 80);
        var copy = Ui.Button(panel, "copy_board_code_button", bottom, new Vector2(0, 135), new Vector2(420, 110), SceneStyle.PanelRaised, string.Empty, 46, () => { });
        var copyCode = copy.Element.AddComponent<CopyCodeButton>();
        copyCode.button = copy;
        copyCode.label = Ui.LabelIn(copy.Element, "label", "COPY CODE", 46, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        copyCode.idleText = "COPY CODE";
        copyCode.onPopup = true;
        copy.OnClick.AddListener(copyCode.Copy);
        popup.generatedOnlyParts.AddRange(new[] { badge, generated });
        foreach (var part in popup.generatedOnlyParts) part.SetActive(false);

        // A beaten record said on a gold ribbon across the foot of the medal.
        var ribbon = Ui.Centre(panel, "record_ribbon", new Vector2(0, 140), new Vector2(430, 64));
        Ui.Paint(ribbon, SceneStyle.Gold, 32, shadow: true);
        popup.recordRibbonText = Ui.LabelIn(ribbon, "ribbon_text", string.Empty, 36, SceneStyle.InkOnGold, TextAnchor.MiddleCenter, true);
        popup.recordRibbon = ribbon;
        ribbon.SetActive(false);
        popup.titleText = panel.Find("title") is { } title ? title.GetComponent<Text>() ?? title.GetComponentInChildren<Text>() : null;
        return popup;
    }
}
