using System.Collections;
using Engine;

namespace QzKit;

/// <summary>One routine with a running flag: it refuses to start twice or to stop when idle.</summary>
public sealed class RoutineExtended
{
    private readonly IEnumerator _routine;
    private Routine? _runner;
    private bool _running;

    /// <summary>Wraps <paramref name="routine"/>; starts it at once when <paramref name="startNow"/> is set.</summary>
    public RoutineExtended(IEnumerator routine, bool startNow = false)
    {
        _routine = routine ?? throw new ArgumentNullException(nameof(routine));
        if (startNow) Start();
    }

    /// <summary>True from start until the wrapped routine ends, fails or is stopped.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public bool isRunning => _running && _runner is not { IsDone: true };
#pragma warning restore IDE1006

    /// <summary>Starts the wrapped routine on the <see cref="HelperMono"/> host unless it is running.</summary>
    public void Start()
    {
        if (isRunning)
        {
            Log.Warning("[RoutineExtended] Start | already running");
            return;
        }
        _runner = null;
        _runner = Routines.StartRoutine(Run());
    }

    /// <summary>Stops the wrapped routine when it is running.</summary>
    public void Stop()
    {
        if (!isRunning)
        {
            Log.Warning("[RoutineExtended] Stop | not running");
            return;
        }
        Routines.StopRoutine(_runner);
        _running = false;
        Log.Info("[RoutineExtended] Stop | stopped");
    }

    private IEnumerator Run()
    {
        _running = true;
        yield return _routine;
        _running = false;
    }
}
