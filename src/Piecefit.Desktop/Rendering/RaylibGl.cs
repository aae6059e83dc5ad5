using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// GL calls that rlgl does not wrap, taken from the loader raylib filled in for its context: the very
/// entry points raylib itself calls, so nothing else of GL is loaded beside it.
/// </summary>
internal static unsafe class RaylibGl
{
    /// <summary>The entry point of the GL call <paramref name="name"/> ("glBlitFramebuffer"); 0 when the context has none.</summary>
    public static nint Entry(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return 0;
        // The loader keeps each entry point in a variable named after the call.
        return NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }
}
