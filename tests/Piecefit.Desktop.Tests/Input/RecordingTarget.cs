/*
 * Turns input calls into text in the order they arrive, so a test can check a whole sequence,
 * including what must not happen, by comparing Calls with one list of strings.
 */
using System.Numerics;
using Piecefit.Desktop.Input;
using Engine;

namespace Piecefit.Desktop.Tests.Input;

/// <summary>Writes down every input call as a short line.</summary>
internal sealed class RecordingTarget : IInputTarget
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The id is written before the position, though it is the second parameter. Whole coordinates
    /// print without decimals, so (100, 800) with id 0 gives "down 0 100,800".
    /// </summary>
    public void PointerDown(Vector2 screen, int pointerId) => Calls.Add($"down {pointerId} {screen.X},{screen.Y}");

    public void PointerMove(Vector2 screen, int pointerId) => Calls.Add($"move {pointerId} {screen.X},{screen.Y}");

    public void PointerUp(Vector2 screen, int pointerId) => Calls.Add($"up {pointerId} {screen.X},{screen.Y}");

    public void PointerHover(Vector2 screen) => Calls.Add($"hover {screen.X},{screen.Y}");

    public void SecondaryClick(Vector2 screen) => Calls.Add($"right click {screen.X},{screen.Y}");

    public void Scroll(Vector2 screen, Vector2 wheel) => Calls.Add($"scroll {screen.X},{screen.Y} {wheel.X},{wheel.Y}");

    /// <summary>
    /// The modifier prefix is left out for None, so plain keys do not read as "None+key".
    /// </summary>
    public void KeyDown(Key key, KeyModifiers modifiers) => Calls.Add(modifiers == KeyModifiers.None ? $"key {key}" : $"key {modifiers}+{key}");

    public void TypeText(string text) => Calls.Add($"text {text}");

    public void LoseFocus() => Calls.Add("lose focus");

    public void RegainFocus() => Calls.Add("regain focus");

    public void SetPaused(bool paused) => Calls.Add($"paused {paused}");
}
