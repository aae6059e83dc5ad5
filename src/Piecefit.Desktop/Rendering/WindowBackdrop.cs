using Engine;
using Raylib_cs;
using Color = Engine.Color;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// What lies under the game's triangles in the window: the game area's vertical gradient carried out to
/// the side bars, its top colour above it and its bottom colour below, so the bars of a window of another
/// shape are no black frame. Opaque over the whole window.
/// </summary>
internal readonly record struct WindowBackdrop(Color32 Top, Color32 Bottom)
{
    /// <summary>The backdrop of the game's background colours, made opaque.</summary>
    public static WindowBackdrop Of((Color Top, Color Bottom) colours) => new(Opaque(colours.Top), Opaque(colours.Bottom));

    /// <summary>Paints the whole window, around and under the letterbox, and flushes rlgl's batch.</summary>
    public void Draw(in Letterbox box)
    {
        var top = new Raylib_cs.Color(Top.R, Top.G, Top.B, Top.A);
        var bottom = new Raylib_cs.Color(Bottom.R, Bottom.G, Bottom.B, Bottom.A);
        Raylib.ClearBackground(bottom);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, box.WindowWidth, box.Y, top);
        Raylib.DrawRectangleGradientV(0, box.Y, box.WindowWidth, box.Height, top, bottom);
        Rlgl.DrawRenderBatchActive();
    }

    private static Color32 Opaque(Color c) => Color32.From(c) with { A = 255 };
}
