namespace Engine;

/// <summary>
/// Something a routine can wait for. Yield <c>null</c> to wait one frame, a <see cref="Routine"/> to wait
/// for it to finish, a <see cref="WebRequestOperation"/> to wait for its answer, or an
/// <see cref="System.Collections.IEnumerator"/> to run it as a nested step.
/// Every wait lasts at least until the next frame, except <see cref="WaitForEndOfFrame"/>.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin(FrameClock clock) { }

    /// <summary>True while the routine must stay suspended.</summary>
    internal abstract bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits a number of seconds of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private double _resumeAt;

    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }

    internal override void Begin(FrameClock clock) => _resumeAt = clock.Time + Seconds;

    internal override bool KeepWaiting(FrameClock clock) => clock.Time < _resumeAt;
}

/// <summary>Waits a number of seconds of unscaled real time (runs on while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double _resumeAt;

    /// <summary>Waits <paramref name="seconds"/> of unscaled real time.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The length of the wait.</summary>
    public float Seconds { get; }

    internal override void Begin(FrameClock clock) => _resumeAt = clock.UnscaledTime + Seconds;

    internal override bool KeepWaiting(FrameClock clock) => clock.UnscaledTime < _resumeAt;
}

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(FrameClock clock) => false;
}

/// <summary>Resumes in the first frame in which the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;

    /// <summary>Waits until <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override bool KeepWaiting(FrameClock clock) => !_condition();
}

/// <summary>Resumes in the first frame in which the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;

    /// <summary>Waits while <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition;

    internal override bool KeepWaiting(FrameClock clock) => _condition();
}
