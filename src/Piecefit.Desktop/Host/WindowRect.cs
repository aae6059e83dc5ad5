namespace Piecefit.Desktop;

/// <summary>A rectangle of the desktop in pixels: a window's place and size, or a monitor's.</summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>The point in the middle.</summary>
    public (int X, int Y) Centre => (X + Width / 2, Y + Height / 2);

    /// <summary>True when the point lies inside.</summary>
    public bool Contains((int X, int Y) p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The area shared with another rectangle.</summary>
    public long Overlap(WindowRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
