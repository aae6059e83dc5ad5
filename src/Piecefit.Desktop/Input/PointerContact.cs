using System.Numerics;

namespace Piecefit.Desktop.Input;

/// <summary>
/// A pointer seen this frame: its id (0 the mouse, 1 and up touches), where it is in the window, and
/// whether it is held down. The mouse is reported even when its button is up, so a release that comes
/// with a last movement in the same frame ends where the pointer really is.
/// </summary>
internal readonly record struct PointerContact(int Id, Vector2 Window, bool Held = true);
