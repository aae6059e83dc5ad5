using System.Numerics;
using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touch points, keys, focus and minimised state once per frame and forwards
/// them. The mouse is pointer 0; touch points become pointers 1 and up, except the point the desktop
/// reports as a copy of the mouse. Escape goes to an open dialog first, as a native dialog takes the
/// back key before the game sees it. The mouse also hovers (sent when it moves), clicks with its right
/// button and turns its wheel, all at its place in the game area.
/// </summary>
internal sealed class WindowInput
{
    private readonly PointerTracker _pointers = new();
    private readonly LifecycleTracker _lifecycle = new();
    private readonly List<PointerContact> _contacts = new();
    private readonly Func<bool> _backKeyToDialog;
    private Vector2? _lastHover;
    private readonly List<KeyboardKey> _presses = new();
    private readonly List<KeyboardKey> _deferred = new();
    private readonly HashSet<Key> _delivered = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <param name="backKeyToDialog">Offers the back key to the dialog on screen; true when it took it.</param>
    public WindowInput(Func<bool> backKeyToDialog) => _backKeyToDialog = backKeyToDialog;

    /// <summary>True when <paramref name="key"/> was pressed since the last poll, however quickly it was let go; for the window's own keys (F11).</summary>
    public bool PressedThisFrame(KeyboardKey key) => _presses.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>Polls the window and forwards this frame's changes.</summary>
    public void Poll(in Letterbox box, IInputTarget target)
    {
        if (_lifecycle.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), target)) _pointers.Forget();

        _contacts.Clear();
        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        _contacts.Add(new PointerContact(0, mouse, mouseDown));
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (mouseDown && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            _contacts.Add(new PointerContact(1 + Math.Max(0, Raylib.GetTouchPointId(i)), p));
        }
        _pointers.Update(_contacts, box, target);

        var mouseScreen = box.WindowToScreen(mouse);
        if (_lastHover != mouseScreen)
        {
            _lastHover = mouseScreen;
            target.PointerHover(mouseScreen);
        }
        if (box.Contains(mouse))
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) target.SecondaryClick(mouseScreen);
            var wheel = Raylib.GetMouseWheelMoveV();
            if (wheel != Vector2.Zero) target.Scroll(mouseScreen, wheel);
        }

        var modifiers = KeyMap.HeldModifiers();
        // Presses come from the window's queue, in the order they were made: a key pressed and let go
        // again between two frames (a quick tap, or a slow frame) shows as up in the key states but is in
        // the queue. The game sees a key once a frame, so a second press of the same key in one frame
        // waits for the next frame rather than being lost.
        _presses.Clear();
        _presses.AddRange(_deferred);
        _deferred.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _presses.Add((KeyboardKey)k);
        foreach (var (windowKey, engineKey) in KeyMap.Keys)
        {
            // A held arrow or Backspace repeats, as a held key walks a cursor; the others act once per press.
            var repeats = engineKey is Key.Left or Key.Right or Key.Up or Key.Down or Key.Backspace;
            if ((Raylib.IsKeyPressed(windowKey) || (repeats && Raylib.IsKeyPressedRepeat(windowKey))) && !_presses.Contains(windowKey)) _presses.Add(windowKey);
        }
        _delivered.Clear();
        foreach (var windowKey in _presses)
        {
            if (!KeyMap.TryGetEngineKey(windowKey, out var engineKey)) continue;
            if (!_delivered.Add(engineKey))
            {
                _deferred.Add(windowKey);
                continue;
            }
            if (engineKey == Key.Escape && _backKeyToDialog()) continue;
            target.KeyDown(engineKey, modifiers);
        }

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) target.TypeText(_typed.ToString());
    }
}
