/*
 * Keeps routines in one list in start order and resumes them in two passes a frame, one for
 * ordinary waits and one for end-of-frame waits. Start runs a body at once up to its first wait,
 * and the passes carry it on. Stopping only marks a routine done; each pass drops done entries
 * after its loop, so indexes hold while bodies run.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes routines once per frame in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    public RoutineScheduler(World world) => _world = world;

    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (host.IsDestroyed || !host.Element.IsLive)
        {
            Log.Error($"[Routines] cannot start a routine on '{host.Element.Name}': its element is not active");
            routine.Stop();
            return routine;
        }
        // Added before its first run, so routines the body starts queue behind it.
        _routines.Add(routine);
        routine.Resume(_world.Clock);
        return routine;
    }

    public void StopAll(Component host)
    {
        foreach (var r in _routines)
            if (r.Host == host) r.Stop();
    }

    /// <summary>The routine step of the frame.</summary>
    public void ResumeReady()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.HostGone) r.Stop();
            else if (r.IsReady(_world.Clock)) r.Resume(_world.Clock);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>The end-of-frame step: resumes routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        // Nothing here compares frame numbers, so the fixed count is what keeps a routine started
        // during this pass from resuming again in it.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.HostGone) r.Stop();
            else if (!r.IsDone && r.WaitsForEndOfFrame) r.Resume(_world.Clock);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Includes finished routines until the next pass removes them.
    /// </summary>
    public int Count => _routines.Count;
}
