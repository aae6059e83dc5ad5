/*
 * Builds the level list screen and the tile template its list is filled from. Build only prepares
 * an empty grid: LevelListScreen creates the list when the first pack is selected, from the
 * container, scroll view and template stored here. LevelListItem.Setup then gives a tile its
 * number, colour and icon, so the template holds the parts for every state at once.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The level list: the pack's name over a grid of level tiles.</summary>
public static class LevelListScreenBuilder
{
    public const float TileSize = 210f;
    public const int Columns = 4;
    public const float Spacing = 36f;

    public static LevelListScreen Build(Element layer)
    {
        var e = Ui.Fill(layer, "pack_levels");
        var screen = e.AddComponent<LevelListScreen>();
        screen.id = ScreenManager.LEVELS_SCREEN;
        Transitions.Swipe(screen);

        var title = Ui.Place(e, "pack_name", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(640, 110));
        Ui.Paint(title, SceneStyle.Panel, 55, shadow: true);
        screen.packNameText = Ui.LabelIn(title, "label", string.Empty, 54, SceneStyle.Ink, TextAnchor.MiddleCenter, true);

        var (scroll, content) = ListViews.Vertical(e, "level_list_view", 40, 30, 40, 170);
        // A full row is 4 x 210 + 3 x 36 = 948 wide; check that against the screen's width before
        // changing the tile size, columns or spacing.
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(Spacing, Spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new RectOffset(0, 0, 30, 40);
        // OnPackSelected needs the container, scroll view and template together; if one is null it
        // logs an error and lists no levels.
        screen.levelListContainer = content;
        screen.levelListScrollRect = scroll;
        screen.levelListItemTemplate = LevelItemTemplate();
        return screen;
    }

    /// <summary>A level tile: its number above a play arrow, a check mark or a padlock.</summary>
    public static LevelListItem LevelItemTemplate()
    {
        var t = Element.CreateTemplate("level_item");
        t.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(TileSize, TileSize);
        var item = t.AddComponent<LevelListItem>();
        // The painted background takes the pointer for the Button added below, and Setup tints
        // this same image with one of the three colours that follow.
        item.background = Ui.Paint(t, SceneStyle.Primary, 40, shadow: true, raycast: true);
        item.playColor = SceneStyle.Primary;
        item.completeColor = SceneStyle.Success;
        item.lockedColor = SceneStyle.Locked;
        // No click handler is attached here: LevelListScreen gives the list its own, which ignores
        // locked levels.
        t.AddComponent<Button>();
        t.AddComponent<ButtonSound>().soundId = GameScene.ClickSoundId;

        item.levelNumberText = Ui.LabelIn(t, "number", "LVL 1", 40, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 8, 120, 8, 22);
        // The three icons share this spot because Setup leaves exactly one of them active.
        var icon = new Vector2(0, -28);
        var play = Ui.Centre(t, "play_icon", icon, new Vector2(110, 110));
        Ui.Paint(play, new Color(1f, 1f, 1f, 0.2f), 55);
        Ui.LabelIn(play, "glyph", "▶", 54, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 8, 0, 0, 0);
        item.playIcon = play;
        var done = Ui.Centre(t, "complete_icon", icon, new Vector2(110, 110));
        Ui.Label(done, "✓", 80, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        item.completeIcon = done;
        item.lockedIcon = Ui.Lock(t, "locked_icon", new Vector2(0.5f, 0.5f), icon, 84, new Color(1f, 1f, 1f, 0.55f), SceneStyle.Locked);
        return item;
    }
}
