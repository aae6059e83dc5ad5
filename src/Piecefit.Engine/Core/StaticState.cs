namespace Engine;

/// <summary>
/// Resets for static state outside the world (singleton registrations and the like). Each owner
/// registers its reset once; every new or disposed <see cref="Player"/> runs them all, so one test's
/// singletons never leak into the next.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset; registering the same delegate twice keeps one.</summary>
    public static void Register(Action reset)
    {
        lock (Gate)
            if (!Resets.Contains(reset)) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
