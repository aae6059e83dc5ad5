using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The game screen's keys, for players who cannot or would rather not drag. Tab and Shift+Tab move the
/// focus ring over the pieces (the tray's first, then the board's); Enter picks the focused piece up
/// and, while one is held, puts it down; the arrows move a held piece one cell at a time; Backspace
/// sends a held or focused placed piece back to the tray; H asks for a hint; R asks whether to reset. Keys count only while the
/// game screen shows and no popup or overlay (<see cref="KeyboardCover"/>) is over it; a pointer press takes the focus ring away.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public GameScreen? screen;

    /// <summary>RESET, which R presses: it asks first, as it does for a click.</summary>
    public Button? resetButton;

    protected override void Update()
    {
        if (screen?.gameArea is not { } area || area.ActiveLevelData is null) return;
        if (ScreenManager.Instance?.CurrentScreenId != ScreenManager.GAME_SCREEN) return;
        if (PopupManager.Instance is { } popups && popups.activePopups.Count > 0) return;
        if (Input.TouchCount > 0 && !area.IsKeyboardHolding)
        {
            if (area.FocusedIndex >= 0) area.ClearFocus();
            return;
        }
        if (!PlayKeyDown() || KeyboardCover.Over(KeyboardCover.RootOf(Element)) is not null) return;

        if (area.IsKeyboardHolding)
        {
            if (Input.GetKeyDown(Key.Left, KeyModifiers.None)) area.MoveHeld(-1, 0);
            else if (Input.GetKeyDown(Key.Right, KeyModifiers.None)) area.MoveHeld(1, 0);
            else if (Input.GetKeyDown(Key.Up, KeyModifiers.None)) area.MoveHeld(0, 1);
            else if (Input.GetKeyDown(Key.Down, KeyModifiers.None)) area.MoveHeld(0, -1);
            else if (Input.GetKeyDown(Key.Enter, KeyModifiers.None))
            {
                // Consumed: the Enter that puts the last piece down must not press the popup it brings.
                Input.ConsumeKey(Key.Enter);
                area.DropHeld();
            }
            else if (Input.GetKeyDown(Key.Backspace, KeyModifiers.None)) area.ReturnHeld();
            return;
        }

        if (Input.GetKeyDown(Key.Tab, KeyModifiers.None)) area.FocusNext();
        else if (Input.GetKeyDown(Key.Tab, KeyModifiers.Shift)) area.FocusNext(backwards: true);
        else if (Input.GetKeyDown(Key.Enter, KeyModifiers.None))
        {
            if (area.FocusedIndex < 0) area.FocusNext();
            else area.PickUpFocused();
        }
        else if (Input.GetKeyDown(Key.Backspace, KeyModifiers.None) && area.FocusedIndex >= 0) area.ReturnPieceToTray(area.FocusedIndex);
        else if (Input.GetKeyDown(Key.H, KeyModifiers.None)) screen.OnHintClicked();
        else if (Input.GetKeyDown(Key.R, KeyModifiers.None) && resetButton is { } reset && reset.IsInteractable()) reset.OnClick.Invoke();
    }

    private static readonly Key[] PlayKeys = { Key.Tab, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.Backspace, Key.H, Key.R };

    private static bool PlayKeyDown()
    {
        foreach (var key in PlayKeys)
            if (Input.GetKeyDown(key)) return true;
        return false;
    }
}
