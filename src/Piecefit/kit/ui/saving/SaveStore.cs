using Engine;

namespace Vorn;

/// <summary>
/// Where the kit finds the scene's save store. The store sets itself here on creation and clears itself
/// when destroyed; every new player clears it, so no test sees another test's save file.
/// </summary>
public static class SaveStore
{
    private static ISaveStore? _current;

    static SaveStore() => StaticState.Register(static () => _current = null);

    /// <summary>The live save store of the scene, or null when the scene has none.</summary>
    public static ISaveStore? Current
    {
        get
        {
            if (_current is null)
                Log.Warning("[SaveStore] No save store in the scene; kit sections start at their defaults and are not saved.");
            return _current;
        }
    }

    /// <summary>Makes <paramref name="store"/> the current store; runs inside the store's creation hook.</summary>
    public static void Set(ISaveStore store) => _current = store;

    /// <summary>Clears the current store if it is <paramref name="store"/>; runs inside the store's destroy hook.</summary>
    public static void Clear(ISaveStore store)
    {
        if (ReferenceEquals(_current, store)) _current = null;
    }
}
