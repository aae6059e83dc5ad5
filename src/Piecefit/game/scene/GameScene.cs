using System.Numerics;
using Engine;
using QzKit;

namespace Vorn.Piecefit;

/// <summary>
/// The game's one scene, built in code as a scene designer would lay it out: the boot, the managers,
/// the four screens under a shared top bar, the popups and the layer the reward coins fly in.
/// Everything is put together inactive and woken at once, so each component sees its fields set.
/// </summary>
public static class GameScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Game";

    public const string ClickSoundId = "button_click";
    public const string MusicSoundId = "music";

    /// <summary>Registers the scene under <see cref="Name"/> with the player's scene manager.</summary>
    public static void Register(SceneManager scenes, GameSceneOptions? options = null) => scenes.Register(Name, () => Build(options));

    /// <summary>Builds the scene into the active scene and returns its parts.</summary>
    public static GameSceneParts Build(GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        var root = new Element("piecefit");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(SceneStyle.Width, SceneStyle.Height);
        canvas.MatchWidthOrHeight = 0.5f;

        var parts = new GameSceneParts { Root = root };
        parts.Boot = new Element("boot", root).AddComponent<AppInit>();

        var background = Ui.Fill(root, "background");
        var bg = background.AddComponent<Image>();
        bg.Texture = Ui.VerticalGradient(SceneStyle.BackgroundTop, SceneStyle.BackgroundBottom);
        bg.RaycastTarget = false;

        BuildManagers(root, parts, options);
        // The safe area keeps the screens clear of the banner at the bottom edge.
        var safeArea = Ui.Fill(root, "safe_area");
        safeArea.AddComponent<SafeAreaAdjust>();
        var screensLayer = Ui.Fill(safeArea, "screens", 0, 0, 0, TopBarBuilder.Height);
        TopBarBuilder.Build(root, parts);
        parts.Menus = root.Find("managers")!.AddComponent<MenuFocus>();
        parts.Menus.topBar = root.Find("top_bar");
        var popupsLayer = Ui.Fill(root, "popups");
        // Above the popups: reward coins fly from a popup to the counter in the top bar.
        parts.CoinLayer = Ui.Fill(root, "coin_fx");

        parts.Main = MainScreenBuilder.Build(screensLayer);
        parts.Bundles = BundleScreenBuilder.Build(screensLayer, parts);
        parts.Levels = LevelListScreenBuilder.Build(screensLayer);
        parts.GameScreen = GameScreenBuilder.Build(screensLayer, parts);
        parts.Screens!.screens.AddRange(new Screen[] { parts.Main, parts.Bundles, parts.Levels, parts.GameScreen });

        PopupBuilders.Build(popupsLayer, parts);
        if (options.DevView is { } view)
        {
            if (PlayDevView.Handles(view)) root.AddComponent<PlayDevView>().Configure(view, parts);
            else root.AddComponent<DevView>().Configure(view, parts);
        }

        root.SetActive(true);
        return parts;
    }

    private static void BuildManagers(Element root, GameSceneParts parts, GameSceneOptions options)
    {
        var managers = new Element("managers", root);
        parts.Saves = managers.AddComponent<SaveManager>();
        parts.Events = managers.AddComponent<GameEventManager>();

        parts.Currency = managers.AddComponent<CurrencyManager>();
        parts.Currency.currencyInfos = new List<CurrencyInfo>
        {
            // The coin label lags behind the wallet while reward coins fly; spends still update it at once.
            new() { id = CurrencyManager.Coins, startingAmount = 100, settings = new CurrencyInfo.CurrencySettings { autoUpdateCurrencyText = false } },
            new() { id = CurrencyManager.Stars, startingAmount = 0 },
        };

        parts.Game = managers.AddComponent<GameManager>();
        parts.Game.bundleInfos = options.Bundles ?? LoadBundles();
        parts.Records = managers.AddComponent<LevelRecords>();
        parts.Generated = managers.AddComponent<GeneratedBoards>();

        parts.Sounds = managers.AddComponent<SoundManager>();
        parts.Sounds.soundInfos = LoadSounds();
        parts.Screens = managers.AddComponent<ScreenManager>();
        parts.Popups = managers.AddComponent<PopupManager>();
        managers.AddComponent<WindowTitle>();
    }

    /// <summary>The bundles of the shipped manifest; none (logged) when it is missing.</summary>
    public static List<BundleInfo> LoadBundles()
    {
        var manifest = Resources.LoadText(LevelManifest.ResourceName);
        if (manifest is null)
        {
            Log.Error("[GameScene] the level manifest \"" + LevelManifest.ResourceName + "\" is missing; no packs to play");
            return new List<BundleInfo>();
        }
        return LevelManifest.Parse(manifest.Text, Resources.LoadText);
    }

    private static List<SoundInfo> LoadSounds()
    {
        var audio = World.Current.Services.Audio;
        SoundInfo Sound(string id, SoundType type = SoundType.SoundEffect, float volume = 1f, bool loop = false)
        {
            var clip = audio.LoadClip("sounds/" + id);
            if (clip is null) Log.Warning("[GameScene] sound \"" + id + "\" not found in content/sounds");
            return new SoundInfo { id = id, audioClip = clip, type = type, clipVolume = volume, playAndLoopOnStart = loop };
        }
        return new List<SoundInfo>
        {
            Sound("level-completed"),
            Sound("coin", volume: 0.7f),
            Sound("coins_rewarded"),
            Sound(ClickSoundId, volume: 0.8f),
            Sound("piece_pickup", volume: 0.6f),
            Sound("piece_place", volume: 0.8f),
            Sound("piece_refused", volume: 0.7f),
            Sound(MusicSoundId, SoundType.Music, 0.35f, loop: true),
        };
    }
}
