using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Piecefit.Desktop;

/// <summary>Routes Raylib's own warnings and errors into the engine log; its chatter below warnings is dropped.</summary>
internal static unsafe class RaylibLog
{
    /// <summary>Installs the route; call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    // Set while a thread makes a call whose warnings it reports in its own words; other threads' lines pass.
    [ThreadStatic]
    private static bool _warningsMuted;

    /// <summary>
    /// Drops Raylib's warnings (errors still pass) raised on the calling thread until disposed; other
    /// threads, such as the one opening the window meanwhile, keep theirs.
    /// </summary>
    public static WarningsMuted MuteWarningsOnThisThread()
    {
        _warningsMuted = true;
        return default;
    }

    /// <summary>Ends <see cref="MuteWarningsOnThisThread"/> on the thread that began it.</summary>
    public readonly struct WarningsMuted : IDisposable
    {
        public void Dispose() => _warningsMuted = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (_warningsMuted && level < (int)TraceLogLevel.Error) return;
            var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (IsHarmlessFontNotice(raw)) return;
            var message = "[Raylib] " + raw;
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning(message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>
    /// Raylib warns for every glyph whose bitmap is taller than the requested size, which accented
    /// capitals and tall symbols always are; the atlas packs them correctly, so the warning is noise.
    /// </summary>
    internal static bool IsHarmlessFontNotice(string message) =>
        message.StartsWith("FONT: Character", StringComparison.Ordinal)
        && message.EndsWith("size is bigger than expected font size", StringComparison.Ordinal);
}
