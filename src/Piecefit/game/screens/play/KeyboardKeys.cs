namespace Vorn.Piecefit;

/// <summary>The keys of the game, as the keys popup lists them.</summary>
public static class KeyboardKeys
{
    /// <summary>Each key with what it does, in the order a player meets them.</summary>
    public static readonly (string Key, string Does)[] List =
    {
        ("Tab / Shift+Tab", "choose a piece or a button"),
        ("Enter", "pick up / put down / press"),
        ("Arrow keys", "move the held piece a cell"),
        ("Backspace", "piece back to the tray"),
        ("H", "ask for a hint"),
        ("R", "reset the board (asks first)"),
        ("Ctrl+Z", "undo"),
        ("Ctrl+Shift+Z, Ctrl+Y", "redo"),
        ("Ctrl+C", "copy the board's code"),
        ("Ctrl+V", "paste into the code field"),
        ("Enter on a popup", "press its main button"),
        ("Esc", "back, or close a popup"),
        ("F11", "fullscreen on and off"),
    };
}
