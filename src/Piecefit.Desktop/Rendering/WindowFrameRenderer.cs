using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// One window frame around the scene renderer: begins the frame, clears the letterbox bars, fills the
/// game area, draws the scene, saves a screenshot when one is asked for (before the buffers swap) and
/// ends the frame. It runs inside the player's step at the frame's drawing point, after every update,
/// routine and layout of that frame, and only reads the draw list: the window loop itself never draws.
/// </summary>
internal sealed class WindowFrameRenderer : IFrameRenderer
{
    private readonly RaylibFrameRenderer _scene;
    private readonly RlColor _bars;
    private readonly RlColor _area;

    public WindowFrameRenderer(RaylibFrameRenderer scene, RlColor bars, RlColor area)
    {
        _scene = scene;
        _bars = bars;
        _area = area;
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

    public void Render(IReadOnlyList<DrawItem> items)
    {
        var box = _scene.Box;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_bars);
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, _area);
        _scene.Render(items);
        if (CaptureNextFrameTo is { } path)
        {
            CaptureNextFrameTo = null;
            CaptureSaved = Screenshot.Save(path);
        }
        Raylib.EndDrawing();
    }
}
