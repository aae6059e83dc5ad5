using Engine;

namespace QzKit;

/// <summary>
/// A scene singleton that creates itself when first asked for and survives scene loads. A second one
/// placed in a scene while one is registered removes its own host element as soon as it is created.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    private static T? _instance;
    private static float _destroyedTime = -1f;
    // The frame of the last destruction decides "destroyed during this very frame": game time alone
    // would match on every later frame too while the time scale is 0.
    private static int _destroyedFrame = -1;

    static SingletonMono() => StaticState.Register(static () =>
    {
        _instance = null;
        _destroyedTime = -1f;
        _destroyedFrame = -1;
    });

    /// <summary>Set once the application quits.</summary>
    public bool IsQuitting { get; protected set; }

    /// <summary>Game time at which the registered component was last destroyed; -1 when none was or after a registration.</summary>
    public static float DestroyedTime => _destroyedTime;

    /// <summary>The registered component: found, copied from a loaded template or created; none in the frame the registered one died.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static T? instance
#pragma warning restore IDE1006
    {
        get
        {
            if (_instance.Alive()) return _instance;
            _instance = null;
            if (_destroyedFrame >= 0 && _destroyedFrame == Time.FrameCount) return null;

            var found = SceneManager.Current.FindObjectOfType<T>();
            if (found is not null && found.IsActiveAndEnabled)
            {
                _instance = found;
                return _instance;
            }

            var template = FindTemplateCarrier();
            if (template is not null)
            {
                var copy = Element.Instantiate(template);
                if (!copy.Element.ActiveInHierarchy)
                    foreach (var e in AncestorsAndSelf(copy.Element)) e.SetActive(true);
                SceneManager.Current.DontDestroyOnLoad(copy.Element);
                _instance = copy;
                return _instance;
            }

            var host = new Element(typeof(T).Name);
            var created = host.AddComponent<T>();
            SceneManager.Current.DontDestroyOnLoad(host);
            _instance = created;
            return _instance;
        }
    }

    /// <summary>An inactive scene object or a loaded template that carries a <typeparamref name="T"/>.</summary>
    private static T? FindTemplateCarrier()
    {
        foreach (var c in SceneManager.Current.FindObjectsOfType<T>(includeInactive: true))
            if (!c.IsActiveAndEnabled) return c;
        foreach (var t in World.Current.Services.Resources.LoadedTemplates)
            if (t.GetComponentInChildren<T>(includeInactive: true) is { } c) return c;
        return null;
    }

    private static IEnumerable<Element> AncestorsAndSelf(Element e)
    {
        for (var x = e; x is not null; x = x.Parent) yield return x;
    }

    /// <summary>Creation step: registers this component or, when another is registered, removes its host.</summary>
    protected override void Awake() => Init();

    private void Init()
    {
        if (!_instance.Alive())
        {
            _instance = (T)this;
            _destroyedTime = -1f;
            _destroyedFrame = -1;
            SceneManager.Current.DontDestroyOnLoad(Element);
            OnCreateSingleton();
        }
        else if (ReferenceEquals(_instance, this))
        {
            OnCreateSingleton();
        }
        else
        {
            Element.SetActive(false);
            Destroy(Element);
        }
    }

    /// <summary>Runs once this component is the registered singleton; empty here.</summary>
    protected virtual void OnCreateSingleton() { }

    /// <summary>Quit step: remembers that the application is quitting.</summary>
    protected override void OnApplicationQuit() => IsQuitting = true;

    /// <summary>Destruction step: clears the registration and notes when it happened.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _destroyedTime = Time.GameTime;
        _destroyedFrame = Time.FrameCount;
    }
}
