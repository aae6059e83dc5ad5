using Raylib_cs;

namespace Piecefit.BareWindow;

/// <summary>
/// A bare Raylib-cs window opened with the desktop program's flags and size: `--screenshot PATH
/// --frames N` presents N cleared frames and saves the last as a PNG, the way the game's screenshot
/// mode does, so the two can be timed and weighed side by side.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = 1;
        string? shot = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = Math.Max(1, n);
            if (args[i] == "--screenshot") shot = args[i + 1];
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Piecefit");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(60);
        for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 20, 28, 255));
            if (f == frames && shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
