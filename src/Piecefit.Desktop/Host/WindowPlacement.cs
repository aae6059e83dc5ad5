using Engine;

namespace Piecefit.Desktop;

/// <summary>
/// The window's place, size and fullscreen state kept in the preferences between runs, and fitted at
/// start to the monitors present then: a window saved on a monitor since unplugged, or larger than the
/// monitor it comes back on, opens whole on one that is there.
/// </summary>
internal static class WindowPlacement
{
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>The saved place and size; null when none was saved or the saved size is unusable.</summary>
    public static WindowRect? Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey) || !prefs.HasKey(XKey) || !prefs.HasKey(YKey)) return null;
        var r = new WindowRect(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey));
        if (r.Width > 0 && r.Height > 0) return r;
        Log.Warning($"[Desktop] the saved window size {r.Width} x {r.Height} is unusable; the window opens at its default size");
        return null;
    }

    /// <summary>True when the window was fullscreen at the end of the last run.</summary>
    public static bool ReadFullscreen(IPreferenceStore prefs) => prefs.GetInt(FullscreenKey) == 1;

    /// <summary>Keeps the window's place and size (outside fullscreen) and whether it is fullscreen.</summary>
    public static void Write(IPreferenceStore prefs, WindowRect r, bool fullscreen)
    {
        prefs.SetInt(XKey, r.X);
        prefs.SetInt(YKey, r.Y);
        prefs.SetInt(WidthKey, r.Width);
        prefs.SetInt(HeightKey, r.Height);
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }

    /// <summary>
    /// Fits a saved window to the monitors: onto the monitor holding its middle (else the one it overlaps
    /// most, else the first), no larger than that monitor and no smaller than the minimum, wholly on it.
    /// </summary>
    public static WindowRect Fit(WindowRect saved, IReadOnlyList<WindowRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return saved with { Width = Math.Max(minWidth, saved.Width), Height = Math.Max(minHeight, saved.Height) };
        var m = monitors.FirstOrDefault(x => x.Contains(saved.Centre));
        if (m == default)
        {
            m = monitors.OrderByDescending(x => x.Overlap(saved)).First();
            if (m.Overlap(saved) == 0) m = monitors[0];
        }
        var w = Math.Clamp(saved.Width, Math.Min(minWidth, m.Width), m.Width);
        var h = Math.Clamp(saved.Height, Math.Min(minHeight, m.Height), m.Height);
        var x = Math.Clamp(saved.X, m.X, m.X + m.Width - w);
        var y = Math.Clamp(saved.Y, m.Y, m.Y + m.Height - h);
        return new WindowRect(x, y, w, h);
    }
}
