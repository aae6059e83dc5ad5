/*
 * Hands each call, arguments unchanged, to the one player given at construction; it keeps no other
 * state, so event order and pairing rest with the callers.
 */
using System.Numerics;
using Engine;

namespace Piecefit.Desktop.Input;

/// <summary>Forwards window input to a player.</summary>
internal sealed class PlayerInputTarget : IInputTarget
{
    private readonly Player _player;

    public PlayerInputTarget(Player player) => _player = player;

    /// <summary>
    /// The point is already in engine screen space, converted by PointerTracker through the
    /// letterbox.
    /// </summary>
    public void PointerDown(Vector2 screen, int pointerId) => _player.PointerDown(screen, pointerId);

    public void PointerMove(Vector2 screen, int pointerId) => _player.PointerMove(screen, pointerId);

    public void PointerUp(Vector2 screen, int pointerId) => _player.PointerUp(screen, pointerId);

    public void PointerHover(Vector2 screen) => _player.PointerHover(screen);

    public void SecondaryClick(Vector2 screen) => _player.SecondaryClick(screen);

    public void Scroll(Vector2 screen, Vector2 wheel) => _player.Scroll(screen, wheel);

    public void KeyDown(Key key, KeyModifiers modifiers) => _player.KeyDown(key, modifiers);

    public void TypeText(string text) => _player.TypeText(text);

    public void LoseFocus() => _player.LoseFocus();

    public void RegainFocus() => _player.RegainFocus();

    /// <summary>
    /// LifecycleTracker skips this call when focus changes, since LoseFocus and RegainFocus cover
    /// pausing; minimising a focused window sends true.
    /// </summary>
    public void SetPaused(bool paused) => _player.SetPaused(paused);
}
