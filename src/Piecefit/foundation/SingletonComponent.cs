using Engine;

namespace QzKit;

/// <summary>
/// A manager placed once in a scene and reached through <see cref="Instance"/>. A second one created
/// while one is registered stays alive but is not the instance.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? _instance;

    static SingletonComponent() => StaticState.Register(static () => _instance = null);

    /// <summary>Set by subclasses once their own set-up is done.</summary>
    public bool isInitialized;

    /// <summary>The registered component, found in the loaded scenes when none is registered yet.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            _instance = SceneManager.Current.FindObjectOfType<T>();
            if (_instance is null)
                Log.Warning(string.Format("[SingletonComponent] Returning null instance for component of type {0}.", typeof(T).Name));
            return _instance;
        }
    }

    /// <summary>Whether a live component is registered.</summary>
    public static bool Exists() => _instance.Alive();

    /// <summary>Registers this component unless another one already is.</summary>
    public bool SetInstance()
    {
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + typeof(T).Name);
            return false;
        }
        _instance = (T)this;
        return true;
    }

    /// <summary>Creation step: registers the component. Subclasses call this first from their own.</summary>
    protected override void Awake() => SetInstance();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
