using System.Numerics;

namespace Piecefit.Desktop.Input;

/// <summary>A pointer held down this frame: its id (0 the mouse, 1 and up touches) and where it is in the window.</summary>
internal readonly record struct PointerContact(int Id, Vector2 Window);
