using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Engine.Color;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// One window frame around the scene renderer: begins the frame, paints the window behind the game area
/// in the game's backdrop (so bars of a window of another shape are no black frame), draws the scene, saves a screenshot when one is asked for (before the buffers swap) and
/// ends the frame. It runs inside the player's step at the frame's drawing point, after every update,
/// routine and layout of that frame, and only reads the draw list: the window loop itself never draws.
/// </summary>
internal sealed class WindowFrameRenderer : IFrameRenderer
{
    private readonly RaylibFrameRenderer _scene;
    private readonly RlColor _top;
    private readonly RlColor _bottom;

    /// <param name="scene">Draws the scene's draw list into the game area.</param>
    /// <param name="backdrop">The colours at the top and the bottom of the game's background.</param>
    public WindowFrameRenderer(RaylibFrameRenderer scene, (Color Top, Color Bottom) backdrop)
    {
        _scene = scene;
        _top = Opaque(backdrop.Top);
        _bottom = Opaque(backdrop.Bottom);
    }

    /// <summary>Where the game area lies in the window this frame; the host sets it before stepping.</summary>
    public Letterbox Box
    {
        get => _scene.Box;
        set => _scene.Box = value;
    }

    /// <summary>Where to save the next frame as a PNG; cleared once that frame is drawn.</summary>
    public string? CaptureNextFrameTo { get; set; }

    /// <summary>Whether the last requested screenshot was saved; null until one was taken.</summary>
    public bool? CaptureSaved { get; private set; }

    /// <summary>
    /// Development: with <see cref="CaptureNextFrameTo"/>, the same frame is drawn once more with everything
    /// the renderer keeps built afresh and saved here as well; cleared once taken.
    /// </summary>
    public string? CaptureFreshTo { get; set; }

    /// <summary>Whether the fresh copy of the last screenshot was saved; null when none was asked for.</summary>
    public bool? FreshCaptureSaved { get; private set; }

    public void Render(IReadOnlyList<DrawItem> items)
    {
        Raylib.BeginDrawing();
        Draw(items);
        if (CaptureNextFrameTo is { } path)
        {
            CaptureNextFrameTo = null;
            CaptureSaved = Screenshot.Save(path);
            if (CaptureFreshTo is { } fresh)
            {
                CaptureFreshTo = null;
                _scene.ForgetKept();
                Draw(items);
                FreshCaptureSaved = Screenshot.Save(fresh);
            }
        }
        Raylib.EndDrawing();
    }

    private void Draw(IReadOnlyList<DrawItem> items)
    {
        var box = _scene.Box;
        // The area's own vertical gradient carried out to the side bars, its top colour above it and
        // its bottom colour below.
        Raylib.ClearBackground(_bottom);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, box.WindowWidth, box.Y, _top);
        Raylib.DrawRectangleGradientV(0, box.Y, box.WindowWidth, box.Height, _top, _bottom);
        _scene.Render(items);
    }

    private static RlColor Opaque(Color c)
    {
        var b = Color32.From(c);
        return new RlColor(b.R, b.G, b.B, (byte)255);
    }
}
