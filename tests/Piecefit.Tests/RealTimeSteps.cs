using Engine;

namespace Piecefit.Tests;

/// <summary>Stepping a world while work on other threads (real sockets, a server, a key generator) finishes.</summary>
internal static class RealTimeSteps
{
    /// <summary>
    /// Steps frames of a sixtieth of a second, idling <paramref name="idleMs"/> between them, until
    /// <paramref name="done"/> holds; fails with <paramref name="failure"/> after <paramref name="timeoutMs"/> of wall time.
    /// </summary>
    public static void RunUntil(this Player player, Func<bool> done, string failure, int timeoutMs, int idleMs = 2)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, failure);
            player.Step(1f / 60f);
#pragma warning disable RS0030 // the test's idle time between frames while other threads answer, not a wait inside a frame
            Thread.Sleep(idleMs);
#pragma warning restore RS0030
        }
    }
}
