using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The ways to generated boards: the daily puzzle and "Play a code" on the bundle screen, the code popup, and "Copy code" on the game screen.</summary>
public static class GeneratedBoardsBuilder
{
    /// <summary>Height the bundle screen keeps free at its bottom for the two buttons.</summary>
    public const float BundleBarHeight = 190f;

    /// <summary>The daily puzzle and code buttons at the bottom of the bundle screen.</summary>
    public static void BuildBundleBar(Element screen, GameSceneParts parts)
    {
        var bottom = new Vector2(0.5f, 0f);
        var daily = Ui.Button(screen, "daily_button", bottom, new Vector2(-240, 100), new Vector2(460, 130), SceneStyle.Success, string.Empty, 44,
            () => GeneratedBoards.Instance?.StartDaily());
        Ui.LabelIn(daily.Element, "label", "Daily puzzle", 44, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 10, 40, 10, 0);
        var streak = Ui.LabelIn(daily.Element, "streak", "Streak 0", 32, SceneStyle.Ink, TextAnchor.MiddleCenter, false, 10, 0, 10, 78);
        daily.Element.AddComponent<DailyButtonLabel>().streakText = streak;
        parts.DailyButton = daily;
        parts.PlayCodeButton = Ui.Button(screen, "play_code_button", bottom, new Vector2(240, 100), new Vector2(460, 130), SceneStyle.Primary, "Play a code", 44,
            () => PopupManager.Instance?.Show(PlayCodePopup.Id, null, PlayCodePopup.OnClosed));
    }

    /// <summary>The popup a code is typed into.</summary>
    public static void BuildPlayCodePopup(Element layer, GameSceneParts parts)
    {
        var (popup, panel) = PopupFrame.Create<PlayCodePopup>(layer, parts, PlayCodePopup.Id, new Vector2(840, 760), "PLAY A CODE");
        PopupFrame.Message(panel, "Type or paste (Ctrl+V) a level code, such as " + LevelCode.Example + ".", 170, 110);
        var box = Ui.Centre(panel, "field", new Vector2(0, 30), new Vector2(640, 120));
        Ui.Paint(box, SceneStyle.BoardFill, 30);
        var field = box.AddComponent<TextField>();
        field.text = Ui.LabelIn(box, "text", "_", 56, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        popup.field = field;
        // The reason a code was refused goes once the player types again.
        field.Edited += () =>
        {
            if (popup.errorText is not null) popup.errorText.Value = string.Empty;
        };
        popup.errorText = PopupFrame.Message(panel, string.Empty, -90, 90);
        popup.errorText.Color = SceneStyle.Gold;
        popup.errorText.FontSize = 34;
        Ui.Button(panel, "play_code_button", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 120), SceneStyle.Success, "PLAY", 50, popup.Play);
        PopupFrame.CloseCross(panel, popup);
        parts.PlayCode = popup;
    }

    /// <summary>"Copy" in the top bar's right corner, beside the header, shown while a generated board is played.</summary>
    public static void BuildCopyCode(Element bar, GameSceneParts parts)
    {
        var button = Ui.Button(bar, "copy_code_button", new Vector2(1f, 1f), new Vector2(-95, -215), new Vector2(150, 100), SceneStyle.PanelRaised, string.Empty, 34, () => { });
        var label = Ui.LabelIn(button.Element, "label", "COPY", 34, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        var copy = bar.AddComponent<CopyCodeButton>();
        copy.button = button;
        copy.label = label;
        button.OnClick.AddListener(copy.Copy);
        button.Element.SetActive(false);
        parts.CopyCodeButton = button;
    }
}
