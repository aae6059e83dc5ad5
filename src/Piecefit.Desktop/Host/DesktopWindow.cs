using Engine;
using Raylib_cs;

namespace Piecefit.Desktop;

/// <summary>
/// What makes the window a desktop window: F11 toggles fullscreen (borderless, on the window's monitor,
/// so the desktop's video mode is left alone), the place and size come back from the last run, and the
/// title follows what the game asks for.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly int _minWidth;
    private readonly int _minHeight;
    private WindowRect _lastWindowed;
    private string _title = string.Empty;

    public DesktopWindow(int minWidth, int minHeight)
    {
        _minWidth = minWidth;
        _minHeight = minHeight;
        _lastWindowed = Current();
    }

    /// <summary>True while the window covers its monitor.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where the last run left it, fitted to the monitors present now.</summary>
    public void Restore(IPreferenceStore prefs)
    {
        if (WindowPlacement.Read(prefs) is { } saved)
        {
            var fitted = WindowPlacement.Fit(saved, Monitors(), _minWidth, _minHeight);
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            _lastWindowed = fitted;
        }
        if (WindowPlacement.ReadFullscreen(prefs) && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame: F11 (<paramref name="fullscreenKeyPressed"/>), the title, and the windowed place to remember.</summary>
    public void Update(string title, bool fullscreenKeyPressed)
    {
        if (fullscreenKeyPressed) Raylib.ToggleBorderlessWindowed();
        if (title != _title)
        {
            _title = title;
            Raylib.SetWindowTitle(title);
        }
        if (!IsFullscreen && !Raylib.IsWindowMinimized()) _lastWindowed = Current();
    }

    /// <summary>Keeps the windowed place and size and the fullscreen state for the next run.</summary>
    public void Save(IPreferenceStore prefs) => WindowPlacement.Write(prefs, _lastWindowed, IsFullscreen);

    private static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
