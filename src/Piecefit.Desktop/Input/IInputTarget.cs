using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Input;

/// <summary>What the window's input is forwarded to: the player, or a recorder in tests.</summary>
internal interface IInputTarget
{
    void PointerDown(Vector2 screen, int pointerId);

    void PointerMove(Vector2 screen, int pointerId);

    void PointerUp(Vector2 screen, int pointerId);

    void PointerHover(Vector2 screen);

    void SecondaryClick(Vector2 screen);

    void Scroll(Vector2 screen, Vector2 wheel);

    void KeyDown(Key key, KeyModifiers modifiers);

    void TypeText(string text);

    void LoseFocus();

    void RegainFocus();

    void SetPaused(bool paused);
}
