using Engine;
using QzKit;

namespace Vorn.Piecefit;

/// <summary>The named parts of a built game scene, for the dev views and for tests.</summary>
public sealed class GameSceneParts
{
    public Element Root { get; init; } = null!;
    public AppInit? Boot { get; set; }
    public SaveManager? Saves { get; set; }
    public GameEventManager? Events { get; set; }
    public CurrencyManager? Currency { get; set; }
    public GameManager? Game { get; set; }

    /// <summary>Tab and Enter over menus, lists and popups.</summary>
    public MenuFocus? Menus { get; set; }

    /// <summary>Best times and fewest moves per level.</summary>
    public LevelRecords? Records { get; set; }

    /// <summary>Boards from codes and the daily puzzle.</summary>
    public GeneratedBoards? Generated { get; set; }

    /// <summary>The popup with the text field a code is typed into.</summary>
    public PlayCodePopup? PlayCode { get; set; }

    /// <summary>The bundle screen's daily puzzle button.</summary>
    public Button? DailyButton { get; set; }

    /// <summary>The bundle screen's button that opens the code popup.</summary>
    public Button? PlayCodeButton { get; set; }

    /// <summary>The game screen's button that copies a generated board's code.</summary>
    public Button? CopyCodeButton { get; set; }
    public SoundManager? Sounds { get; set; }
    public ScreenManager? Screens { get; set; }
    public PopupManager? Popups { get; set; }
    public MainScreen? Main { get; set; }
    public BundleScreen? Bundles { get; set; }
    public LevelListScreen? Levels { get; set; }
    public GameScreen? GameScreen { get; set; }
    public TopBar? TopBar { get; set; }
    public Text? CoinsText { get; set; }
    public Text? StarsText { get; set; }
    public Element? CoinMarker { get; set; }
    public Element? CoinLayer { get; set; }
    public Button? SettingsButton { get; set; }
    public Button? PlayButton { get; set; }
    public Button? HintButton { get; set; }
    public Button? ResetButton { get; set; }
    public Button? UndoButton { get; set; }
    public Button? RedoButton { get; set; }

    /// <summary>Undo and redo of the active level's steps.</summary>
    public MoveHistory? History { get; set; }

    /// <summary>The popup that asks before RESET clears the board.</summary>
    public Popup? ResetConfirm { get; set; }
    public LevelCompletePopup? LevelComplete { get; set; }
    public PurchasePackPopup? PurchasePack { get; set; }
    public Popup? NotEnoughCoins { get; set; }
    public Popup? NotEnoughStars { get; set; }
    public RewardAdGrantedPopup? RewardGranted { get; set; }
    public SettingsPopup? Settings { get; set; }
    public RewardAdButton? RewardButton { get; set; }
}
