using Engine;
using Raylib_cs;
using Color = Engine.Color;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// One window frame around the scene renderer: begins the frame, has the scene drawn over the game's
/// backdrop (which fills the window, bars included), saves a screenshot when one is asked for (before the
/// buffers swap) and ends the frame. It runs inside the player's step at the frame's drawing point, after every update,
/// routine and layout of that frame, and only reads the draw list: the window loop itself never draws.
/// </summary>
internal sealed class WindowFrameRenderer : IFrameRenderer
{
    private readonly RaylibFrameRenderer _scene;

    /// <param name="scene">Draws the scene's draw list into the game area.</param>
    /// <param name="backdrop">The colours at the top and the bottom of the game's background.</param>
    public WindowFrameRenderer(RaylibFrameRenderer scene, (Color Top, Color Bottom) backdrop)
    {
        _scene = scene;
        _scene.Backdrop = WindowBackdrop.Of(backdrop);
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
        _scene.Render(items);
        if (CaptureNextFrameTo is { } path)
        {
            CaptureNextFrameTo = null;
            CaptureSaved = Screenshot.Save(path);
            var (fromLayer, whole) = _scene.LastLayerUse;
            Log.Info($"[Render] the screenshot's frame copied {fromLayer / 3} of its {whole / 3} triangles from the kept layer");
            if (CaptureFreshTo is { } fresh)
            {
                CaptureFreshTo = null;
                _scene.ForgetKept();
                _scene.Render(items);
                FreshCaptureSaved = Screenshot.Save(fresh);
            }
        }
        Raylib.EndDrawing();
    }
}
