namespace Engine;

/// <summary>The drawing surface of the running world, in pixels (origin lower-left, y upward).</summary>
public static class Screen
{
    private static ScreenState State => World.Current.Screen;

    /// <summary>Width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>The area not covered by notches or system bars; the whole screen on the desktop.</summary>
    public static Rect SafeArea => State.SafeArea;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi => State.Dpi;

    /// <summary>Sets the surface size; the safe area follows unless set apart.</summary>
    public static void SetSize(int width, int height, Rect? safeArea = null)
    {
        var s = State;
        if (s.Width != width || s.Height != height) World.Current.MarkTransformsChanged();
        s.Width = width;
        s.Height = height;
        s.SafeArea = safeArea ?? new Rect(0, 0, width, height);
    }
}
