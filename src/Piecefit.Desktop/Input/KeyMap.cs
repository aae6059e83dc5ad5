using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Input;

/// <summary>The window keys the engine knows, escape first: it is the device's back key.</summary>
internal static class KeyMap
{
    /// <summary>Pairs of a window key and the engine key it stands for.</summary>
    public static readonly (KeyboardKey Window, Key Engine)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
    };

    /// <summary>The engine key a window key stands for; false for a key the engine does not know.</summary>
    public static bool TryGetEngineKey(KeyboardKey windowKey, out Key engineKey)
    {
        foreach (var (w, e) in Keys)
        {
            if (w != windowKey) continue;
            engineKey = e;
            return true;
        }
        engineKey = default;
        return false;
    }

    /// <summary>The modifiers held now, read from both keys of each pair.</summary>
    public static KeyModifiers HeldModifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}
