using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>One vertex in window space (origin upper-left, y down) with its texture coordinate and colour.</summary>
internal readonly record struct WindowVertex(float X, float Y, float U, float V, Color32 Color);
