namespace Engine;

/// <summary>Size of the drawing surface in pixels and the part of it that is safe from notches.</summary>
internal sealed class ScreenState
{
    public ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    public int Width;
    public int Height;
    public Rect SafeArea;
    public float Dpi = 96f;
}
