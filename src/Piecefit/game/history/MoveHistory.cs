using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Undo and redo of the active level's placements, removals and resets, for the level's session only:
/// a new level (or the same one started again) begins with an empty history, and nothing of it is saved.
/// It listens to the game manager's reports, so it sees every step whatever made it (a drag, a right
/// click, the keyboard), and it undoes and redoes through the board's own placement and removal calls,
/// so the record and the completion check see what a drag would make them see. Hints are not steps.
/// Ctrl+Z undoes; Ctrl+Shift+Z and Ctrl+Y redo, while the game screen shows and no popup is open.
/// </summary>
public sealed class MoveHistory : Component
{
    /// <summary>The board the steps go through.</summary>
    public GameArea? gameArea;

    private readonly List<BoardStep> undo = new();
    private readonly List<BoardStep> redo = new();
    private GameManager? game;
    private bool replaying;

    /// <summary>Raised when what can be undone or redone changed.</summary>
    public event Action? Changed;

    /// <summary>True when there is a step to undo and the board takes moves.</summary>
    public bool CanUndo => undo.Count > 0 && (gameArea?.AcceptsMoves ?? false);

    /// <summary>True when there is an undone step to redo and the board takes moves.</summary>
    public bool CanRedo => redo.Count > 0 && (gameArea?.AcceptsMoves ?? false);

    /// <summary>Steps that can be undone.</summary>
    public int UndoCount => undo.Count;

    /// <summary>Steps that can be redone.</summary>
    public int RedoCount => redo.Count;

    protected override void Start()
    {
        game = GameManager.Instance;
        if (game is null) return;
        game.PlacementChanged += OnPlacementChanged;
        game.ActiveLevelReset += OnActiveLevelReset;
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnLevelStarted);
    }

    protected override void OnDestroy()
    {
        if (game is not null)
        {
            game.PlacementChanged -= OnPlacementChanged;
            game.ActiveLevelReset -= OnActiveLevelReset;
        }
        if (GameEventManager.Exists())
        {
            GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
            GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnLevelStarted);
        }
    }

    protected override void Update()
    {
        if (ScreenManager.Instance?.CurrentScreenId != ScreenManager.GAME_SCREEN) return;
        if (PopupManager.Instance is { } popups && popups.activePopups.Count > 0) return;
        if (!Input.GetKeyDown(Key.Z) && !Input.GetKeyDown(Key.Y)) return;
        if (KeyboardCover.Over(KeyboardCover.RootOf(Element)) is not null) return;
        if (Input.GetKeyDown(Key.Z, KeyModifiers.Control)) Undo();
        else if (Input.GetKeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift) || Input.GetKeyDown(Key.Y, KeyModifiers.Control)) Redo();
    }

    /// <summary>Takes the last step back; false when there is none or the board takes no moves now.</summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        var step = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        // Back to front: the last change of a step is the first to take back.
        Replay(step.Changes.Reverse().Select(c => (c.Index, c.Before)));
        redo.Add(step);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Makes the last undone step again; false when there is none or the board takes no moves now.</summary>
    public bool Redo()
    {
        if (!CanRedo) return false;
        var step = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add(step);
        Changed?.Invoke();
        Replay(step.Changes.Select(c => (c.Index, c.After)));
        return true;
    }

    /// <summary>Forgets every step.</summary>
    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        Changed?.Invoke();
    }

    private void Replay(IEnumerable<(int Index, System.Numerics.Vector2? To)> moves)
    {
        if (gameArea is null) return;
        replaying = true;
        try
        {
            foreach (var (index, to) in moves)
            {
                // A redo that completes the level blocks the board; what follows in the step has nothing to do.
                if (!gameArea.AcceptsMoves) break;
                var done = to is { } g ? gameArea.PlacePiece(index, g) : gameArea.ReturnPieceToTray(index);
                if (!done) Log.Warning("[MoveHistory] piece " + index + " could not go back to where the step had it");
            }
        }
        finally
        {
            replaying = false;
        }
    }

    private void OnPlacementChanged(int index, System.Numerics.Vector2? before, System.Numerics.Vector2? after)
    {
        if (replaying) return;
        Push(new BoardStep(new[] { new PieceChange(index, before, after) }));
    }

    private void OnActiveLevelReset(IReadOnlyDictionary<int, System.Numerics.Vector2> taken)
    {
        if (replaying || taken.Count == 0) return;
        Push(new BoardStep(taken.OrderBy(kv => kv.Key).Select(kv => new PieceChange(kv.Key, kv.Value, null)).ToList(), isReset: true));
    }

    private void Push(BoardStep step)
    {
        undo.Add(step);
        redo.Clear();
        Changed?.Invoke();
    }

    private void OnLevelStarted(string eventId, object[] data) => Clear();
}
