namespace Engine;

/// <summary>
/// The loaded scenes: the active scene, where new elements go, and the scene of objects that survive
/// scene loads. Scenes are built in code by builders registered under a name.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new();
    private string? _pendingLoad;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Main");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    /// <summary>The scene new root elements join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Both loaded scenes, persistent last.</summary>
    public IEnumerable<Scene> Loaded => new[] { ActiveScene, PersistentScene };

    /// <summary>The scene manager of the running world.</summary>
    public static SceneManager Current => World.Current.Scenes;

    /// <summary>Registers the code that builds a scene.</summary>
    public void Register(string name, Action build) => _builders[name] = build;

    /// <summary>Replaces the active scene at the end of this frame (after the destroy queue).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] LoadScene | no scene named '{name}' is registered");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Loads a scene at once; used at start-up before the first frame.</summary>
    public void LoadSceneNow(string name)
    {
        _pendingLoad = name;
        ApplyPendingLoad();
    }

    /// <summary>Moves a root element (and its tree) into the scene that survives loads.</summary>
    public void DontDestroyOnLoad(Element element)
    {
        var root = element.Root;
        if (root.IsTemplate || root.RootScene == PersistentScene) return;
        root.MoveToScene(PersistentScene);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        // Destroy hooks may create elements in the scene being unloaded; they go with it, or they would
        // keep running unseen in a scene nothing refers to any more.
        var old = ActiveScene;
        for (var pass = 0; pass < 8 && old.RootList.Count > 0; pass++)
            foreach (var root in old.RootList.ToArray()) root.DestroyNow();
        if (old.RootList.Count > 0)
            Log.Error($"[SceneManager] scene '{old.Name}' kept creating elements while it was unloaded; {old.RootList.Count} left behind");
        ActiveScene = new Scene(name);
        _world.Hooks.Run(_builders[name], $"building scene '{name}'");
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active element of a loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in Loaded)
            foreach (var root in scene.RootList)
                result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result;
    }
}
