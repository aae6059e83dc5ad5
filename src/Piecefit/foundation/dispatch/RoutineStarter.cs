using System.Collections;
using Engine;

namespace QzKit;

/// <summary>Runs one routine on a throw-away host element named "routine", removed once the routine ends.</summary>
public sealed class RoutineStarter : Component
{
    /// <summary>Creates the host and runs <paramref name="routine"/> on it to its end.</summary>
    public static Routine Start(IEnumerator routine)
    {
        var host = new Element("routine");
        var starter = host.AddComponent<RoutineStarter>();
        return starter.StartRoutine(RunThenRemove(routine, host));
    }

    private static IEnumerator RunThenRemove(IEnumerator routine, Element host)
    {
        yield return routine;
        Destroy(host);
    }
}
