using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The screen that hosts the board; it sets the board up for every level started and offers hint and reset.</summary>
public class GameScreen : Screen
{
    /// <summary>The board.</summary>
    public GameArea? gameArea;

    /// <summary>Shows what a hint costs.</summary>
    public Text? hintCostText;

    public override void Initialize()
    {
        base.Initialize();
        if (hintCostText is not null && GameManager.Instance is { } game)
            hintCostText.Value = game.HintCoinCost.ToString(CultureInfo.InvariantCulture);
        gameArea?.Initialize();
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    protected override void OnDestroy()
    {
        if (GameEventManager.Exists())
            GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
    }

    /// <summary>Lays the active level out on the board, when there is one.</summary>
    public void SetupGameArea()
    {
        var game = GameManager.Instance;
        if (gameArea is null || game?.ActiveLevelData is not { } level || game.ActiveLevelSaveData is not { } record) return;
        gameArea.SetupLevel(level, record);
    }

    /// <summary>A level started: show it.</summary>
    public void OnLevelStarted(string eventId, object[] data) => SetupGameArea();

    /// <summary>Buys a hint and shows it on the board.</summary>
    public void OnHintClicked()
    {
        if (GameManager.Instance is { } game && game.TryUseHint(out var index)) gameArea?.DisplayHint(index);
    }

    /// <summary>Takes every piece off the board.</summary>
    public void OnResetClicked()
    {
        var game = GameManager.Instance;
        if (game is null || !game.IsActiveDataAvailable) return;
        game.ResetActiveLevel();
        SetupGameArea();
    }
}
