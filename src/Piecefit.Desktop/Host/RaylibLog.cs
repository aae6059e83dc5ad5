using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Piecefit.Engine;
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "[Raylib] " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning(message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
