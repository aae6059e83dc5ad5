using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: a resumable procedure hosted by a component. It resumes once per frame, in the
/// order routines were started, when what it waits for has come. It may yield:
/// <c>null</c> (or any value not named here) to resume in the next frame's routine step;
/// <see cref="WaitForSeconds"/> to resume once that much scaled game time has passed (none passes while
/// the time scale is 0); <see cref="WaitForSecondsRealtime"/> for that much unscaled real time;
/// <see cref="WaitForEndOfFrame"/> to resume in this frame's end-of-frame step, after drawing;
/// <see cref="WaitUntil"/> or <see cref="WaitWhile"/> to resume in the first later routine step whose
/// check of the condition lets it go; another <see cref="Routine"/> or a <see cref="WebRequestOperation"/>
/// to resume in the first later routine step after it is done; an <see cref="System.Collections.IEnumerator"/>
/// to run it at once as a nested routine and go on when it ends. Every wait but the end-of-frame one and
/// a nested enumerator lasts at least until the next frame.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private int _yieldFrame;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Host { get; }

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine; it will not resume again.</summary>
    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _wait = null;
    }

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    /// <summary>True when the host can no longer run routines (destroyed or its element inactive).</summary>
    internal bool HostGone => Host.IsDestroyed || Host.ElementOrNull is not { IsLive: true };

    /// <summary>True when the routine may resume in the routine step of this frame.</summary>
    internal bool IsReady(FrameClock clock)
    {
        if (IsDone || _wait is WaitForEndOfFrame) return false;
        if (clock.FrameCount <= _yieldFrame) return false;
        return _wait switch
        {
            null => true,
            Routine other => other.IsDone,
            WebRequestOperation op => op.IsDone,
            YieldInstruction y => !y.KeepWaiting(clock),
            _ => true,
        };
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Resume(FrameClock clock)
    {
        _wait = null;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                var more = top.MoveNext();
                // The body may have stopped its own routine (or destroyed its host) while it ran.
                if (IsDone) return;
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }
                var current = top.Current;
                if (current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                _wait = current;
                _yieldFrame = clock.FrameCount;
                if (current is YieldInstruction y) y.Begin(clock);
                return;
            }
            IsDone = true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"routine on {Host.GetType().Name} '{Host.Element.Name}'");
            Stop();
        }
    }
}
