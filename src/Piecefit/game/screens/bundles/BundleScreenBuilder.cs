/*
 * Builds the bundle screen's element tree in code and hands the parts to BundleScreen and
 * PackListItem, which fill them later. Build lays out the header, the scrolling list and the
 * bundle bar, then gives the shared card template to bundles that have none. PackItemTemplate
 * makes that card with both its progress and its lock views in place, and PackListItem.Setup picks
 * between them for each pack.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The bundle screen: the bundle's name between two arrows over the list of its packs.</summary>
public static class BundleScreenBuilder
{
    public const float ItemWidth = 960f;
    /// <summary>
    /// Also sizes the status band, which is 36 less: 194 for a card of 230.
    /// </summary>
    public const float ItemHeight = 230f;

    /// <summary>
    /// Needs parts.Game to be set, because its bundles receive the card template at the end.
    /// </summary>
    public static BundleScreen Build(Element layer, GameSceneParts parts)
    {
        var e = Ui.Fill(layer, "bundles");
        var screen = e.AddComponent<BundleScreen>();
        screen.id = ScreenManager.BUNDLES_SCREEN;
        Transitions.Swipe(screen);

        var top = new Vector2(0.5f, 1f);
        screen.leftBundleButton = Ui.Button(e, "left_button", top, new Vector2(-410, -80), new Vector2(110, 110), SceneStyle.PanelRaised, "←", 50, screen.OnLeftButtonClicked);
        screen.rightBundleButton = Ui.Button(e, "right_button", top, new Vector2(410, -80), new Vector2(110, 110), SceneStyle.PanelRaised, "→", 50, screen.OnRightButtonClicked);
        var title = Ui.Place(e, "bundle_name", top, new Vector2(0, -80), new Vector2(640, 110));
        Ui.Paint(title, SceneStyle.Panel, 55, shadow: true);
        screen.bundleText = Ui.LabelIn(title, "label", string.Empty, 54, SceneStyle.Ink, TextAnchor.MiddleCenter, true);

        var (scroll, content) = ListViews.Vertical(e, "pack_list_view", 0, GeneratedBoardsBuilder.BundleBarHeight, 0, 170);
        // The group only places its children and leaves their size alone, as control and expansion
        // are off both ways. With a spacing of 34, entries of ItemHeight 230 repeat every 264
        // units.
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 34;
        layout.Padding = new RectOffset(0, 0, 24, 40);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // BundleScreen.Initialize clones this element for the second sliding list, so its layout
        // has to be complete before that runs.
        screen.packListContainer = content;
        screen.packListScrollRect = scroll;

        GeneratedBoardsBuilder.BuildBundleBar(e, parts);
        var template = PackItemTemplate();
        // A bundle's own template is kept. The others share one element, and since BundleScreen
        // keys its recycling lists by template, they also share one list per container. Initialize
        // logs an error for a bundle left without a template.
        foreach (var bundle in parts.Game!.bundleInfos) bundle.packListItemTemplate ??= template;
        return screen;
    }

    /// <summary>The template of one pack entry: coloured card, texts on the left, progress or lock on the right.</summary>
    public static Element PackItemTemplate()
    {
        var t = Element.CreateTemplate("pack_item");
        // These anchors hold for the template only; BundleScreen centres each created card in its
        // place in the list.
        t.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var item = t.AddComponent<PackListItem>();
        item.colors = SceneStyle.PackColors();
        // The background has to take raycasts: MenuFocus skips a button whose element has no
        // graphic that does.
        item.bg = Ui.Paint(t, SceneStyle.Primary, SceneStyle.PanelRadius, shadow: true, raycast: true);
        t.AddComponent<Button>();
        t.AddComponent<ButtonSound>().soundId = GameScene.ClickSoundId;

        // A soft darker band on the right holds the progress or the lock.
        var band = Ui.Place(t, "status_band", new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(260, ItemHeight - 36));
        Ui.Paint(band, new Color(0f, 0f, 0f, 0.18f), 34);

        item.nameText = Ui.LabelIn(t, "name", "Pack", 60, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 48, 105, 320, 30);
        item.descriptionText = Ui.LabelIn(t, "description", string.Empty, 32, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft, false, 48, 36, 320, 128);

        // Fills the same band as the "locked" element below; Setup turns one on and the other off.
        var progress = Ui.Fill(band, "progress");
        item.progressBarContainer = progress;
        item.progressText = Ui.LabelIn(progress, "progress_text", "0 / 0", 40, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 0, 90, 0, 20);
        var track = Ui.Centre(progress, "track", new Vector2(0, -34), new Vector2(200, 26));
        Ui.Paint(track, new Color(0f, 0f, 0f, 0.3f), 13);
        var fill = new Element("fill", track);
        // Anchored to the track's left edge over its full height, with the pivot on that edge, so
        // a wider fill grows to the right only.
        fill.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = new Vector2(26, 0);
        Ui.Paint(fill, SceneStyle.Ink, 13);
        var bar = progress.AddComponent<ProgressBar>();
        bar.barFillArea = track;
        bar.bar = fill;
        // Equal to the track's height and twice the corner radius of 13, so a fill of this width
        // is a full circle rather than a squashed sliver.
        bar.minSize = 26;
        item.progressBar = bar;

        var locked = Ui.Fill(band, "locked");
        item.lockedContainer = locked;
        Ui.Lock(locked, "lock_icon", new Vector2(0.5f, 0.5f), new Vector2(0, 38), 74, SceneStyle.Ink, new Color(0f, 0f, 0f, 0.35f));
        // The coin and star prices sit at the same spot under the lock, so no more than one may be
        // active at a time.
        var coins = Ui.Centre(locked, "coins_locked", new Vector2(0, -44), new Vector2(220, 64));
        item.coinsLockedContainer = coins;
        Ui.Coin(coins, "coin", new Vector2(0.5f, 0.5f), new Vector2(-58, 0), 50);
        item.coinsUnlockAmountText = Ui.LabelIn(coins, "amount", "0", 44, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 110, 0, 0, 0);
        var stars = Ui.Centre(locked, "stars_locked", new Vector2(0, -44), new Vector2(220, 64));
        item.starsLockedContainer = stars;
        Ui.StarIcon(stars, "star", new Vector2(0.5f, 0.5f), new Vector2(-58, 2), 52);
        item.starsUnlockAmountText = Ui.LabelIn(stars, "amount", "0", 44, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 110, 0, 0, 0);
        return t;
    }
}
