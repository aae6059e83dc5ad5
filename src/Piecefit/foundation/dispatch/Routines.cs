using System.Collections;
using Engine;

namespace QzKit;

/// <summary>Routines and delayed actions run on the <see cref="HelperMono"/> host, which survives scene loads.</summary>
public static class Routines
{
    /// <summary>The host element, created when needed.</summary>
    public static Element Helper => EnsureHost().Element;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time; 0 means the next frame.</summary>
    public static Routine ActionDelayed(Action action, float delay) => StartRoutine(Delayed(action, delay));

    /// <summary>Runs <paramref name="action"/> once in the next frame.</summary>
    public static Routine ActionDelayed(Action action) => ActionDelayed(action, 0f);

    /// <summary>Starts a routine on the host; its first step runs at once.</summary>
    public static Routine StartRoutine(IEnumerator routine) => EnsureHost().StartRoutine(routine);

    /// <summary>Stops a routine started on the host.</summary>
    public static void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        EnsureHost().StopRoutine(routine);
    }

    private static HelperMono EnsureHost()
    {
        var host = SingletonMono<HelperMono>.instance;
        if (host is not null) return host;
        // Only in the frame in which the host was destroyed: a fresh one registers itself on creation.
        return new Element("MonoHelper").AddComponent<HelperMono>();
    }

    private static IEnumerator Delayed(Action action, float delay)
    {
        if (delay != 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        action?.Invoke();
    }
}
