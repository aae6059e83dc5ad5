namespace Engine.Tests.Web;

/// <summary>Lets real time pass on the test thread, for tests that wait on a real server between frames.</summary>
internal static class RealTime
{
    /// <summary>
    /// Blocks the test thread for <paramref name="milliseconds"/>. The test thread plays the host idling
    /// between frames, as the window waits for vsync; no world code runs while it waits.
    /// </summary>
    public static void Pass(int milliseconds)
    {
#pragma warning disable RS0030 // the host's idle time between frames, not a wait inside a frame
        Thread.Sleep(milliseconds);
#pragma warning restore RS0030
    }
}
