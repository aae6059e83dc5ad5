using System.Numerics;
using Engine;

namespace Piecefit.Desktop;

/// <summary>
/// Where the game area sits inside the window: the design aspect scaled to fit, centred, with bars on
/// the spare sides. Converts between engine screen space (origin lower-left, y up, game-area pixels)
/// and window space (origin upper-left, y down).
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    /// <summary>Fits a design size into a window, keeping its aspect and using whole pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min(windowWidth / (double)designWidth, windowHeight / (double)designHeight);
        var w = Math.Clamp((int)Math.Round(designWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)Math.Round(designHeight * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point to an engine screen point (may lie outside the game area).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>An engine screen point to a window point.</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);

    /// <summary>True when the window point lies on the game area rather than on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>
    /// An engine screen rectangle as a window scissor rectangle (x, y from the top-left, whole pixels),
    /// cut to the game area so nothing draws on the bars.
    /// </summary>
    public (int X, int Y, int Width, int Height) ScissorFor(Rect? screenClip)
    {
        var area = new Rect(0, 0, Width, Height);
        var r = screenClip is { } c ? area.Intersect(c) : area;
        // Rounding outward would turn an empty intersection off whole pixels into a one-pixel window.
        if (r.Width <= 0 || r.Height <= 0) return (X, Y, 0, 0);
        var x0 = (int)MathF.Floor(r.XMin);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var yTop = (int)MathF.Floor(Height - r.YMax);
        var yBottom = (int)MathF.Ceiling(Height - r.YMin);
        return (X + x0, Y + yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }
}
