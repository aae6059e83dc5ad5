namespace Piecefit.Desktop;

/// <summary>
/// The display probe run on a worker from the first moment of the process, so that its work (an X
/// connection, the GL driver's load) overlaps reading the command line and taking the data directory.
/// Its answer is read where the window is about to open, after the data directory's own checks, so
/// their exit codes come first as before; disposing waits for the probe and closes its connection.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    private readonly Thread _thread;
    private string? _why;
    private IDisposable? _held;
    private Exception? _failure;

    private DisplayCheck()
    {
        // A thread of its own starts at once, where the thread pool's first task waits for the pool to come up.
        _thread = new Thread(Probe) { IsBackground = true, Name = "display probe" };
        _thread.Start();
    }

    /// <summary>Starts the probe on a worker.</summary>
    public static DisplayCheck Start() => new();

    private void Probe()
    {
        try
        {
            _why = DisplayProbe.WhyNoDisplay(out _held);
        }
        catch (Exception ex)
        {
            _failure = ex;
        }
        StartTrace.Mark("probe end");
    }

    /// <summary>Null when a window can be had, else why not; waits for the probe and throws what it threw.</summary>
    public string? WhyNoDisplay()
    {
        _thread.Join();
        if (_failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_failure);
        return _why;
    }

    /// <summary>Closes the probe's connection once the window has its own (see <see cref="DisplayProbe"/>).</summary>
    public void Dispose()
    {
        _thread.Join();
        _held?.Dispose();
    }
}
