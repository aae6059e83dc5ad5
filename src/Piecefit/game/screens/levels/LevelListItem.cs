using Engine;

namespace Vorn.Piecefit;

/// <summary>One level of the level list: its number and whether it is done, open or locked.</summary>
public class LevelListItem : RecyclableListItem<LevelData>
{
    public string levelNumberPrefix = "LVL ";
    public Text? levelNumberText;
    public Element? playIcon;
    public Element? completeIcon;
    public Element? lockedIcon;

    /// <summary>Tints the tile by state; optional.</summary>
    public Image? background;

    public Color playColor = Color.White;
    public Color completeColor = Color.White;
    public Color lockedColor = Color.White;

    public override void Setup(LevelData level)
    {
        if (levelNumberText is not null) levelNumberText.Value = levelNumberPrefix + (level.LevelIndex + 1);
        var game = GameManager.Instance;
        var completed = game?.IsLevelCompleted(level) ?? false;
        var locked = !completed && (game?.IsLevelLocked(level) ?? false);
        playIcon?.SetActive(!completed && !locked);
        completeIcon?.SetActive(completed);
        lockedIcon?.SetActive(locked);
        if (background is not null) background.Color = completed ? completeColor : locked ? lockedColor : playColor;
    }
}
