using System.Runtime.InteropServices;

namespace Piecefit.Desktop;

/// <summary>
/// Checks that a window with an OpenGL context can be had before Raylib is asked for one: when its GLFW
/// layer fails to create the window, Raylib goes on to use the missing window and the process dies
/// with a segmentation fault inside the call, so nothing can be checked after it. The probe asks what
/// GLFW needs on X11: a display that opens, the GLX extension at version 1.3 or later, and a
/// double-buffered RGBA frame-buffer configuration for windows. The probe's connection is held open
/// until the window has its own: an X server resets when its last client leaves, and a window that
/// connects during that reset finds no display.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;

    /// <summary>
    /// Null when a display can be opened, else why not. On success <paramref name="held"/> keeps the
    /// probe's connection open; dispose it once the window is open.
    /// </summary>
    public static string? WhyNoDisplay(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X client library cannot be loaded ({ex.Message})";
        }
        if (handle == IntPtr.Zero) return $"the X display {display} cannot be opened";
        var connection = new Connection(handle);
        var why = WhyNoOpenGl(handle, display);
        if (why is null) held = connection;
        else connection.Dispose();
        return why;
    }

    /// <summary>An open display connection, closed once.</summary>
    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    private static string? WhyNoOpenGl(IntPtr display, string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "the OpenGL library (libGL.so.1) cannot be loaded";
        // The library stays loaded: the window layer loads it again at once, and unloading a GL driver
        // between the two is asking for trouble.
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig))
            return "the OpenGL library has no GLX entry points";

        int error, ev;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(display, &error, &ev) == 0)
            return $"the X display {name} has no GLX extension (OpenGL)";
        int major, minor;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) == 0
            || major < 1 || (major == 1 && minor < 3))
            return $"the X display {name} offers GLX {major}.{minor}, and 1.3 is needed";

        var attributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)chooseConfig)(display, XDefaultScreen(display), attributes, &count);
        if (configs != IntPtr.Zero) XFree(configs);
        return configs == IntPtr.Zero || count == 0 ? $"the X display {name} offers no OpenGL window configuration" : null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
