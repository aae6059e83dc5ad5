using Engine;

namespace QzKit;

/// <summary>
/// A self-creating overlay singleton: found in the scene, copied from the template resource
/// "{Class}/{Class}", or made bare, on first use of <see cref="Instance"/>. It survives scene loads.
/// </summary>
public abstract class LoadableOverlay<T> : Component, ILoadableOverlay where T : LoadableOverlay<T>, new()
{
    private static T? _instance;
    private static float _destroyedTime = -1f;
    // "Destroyed at this very time" is decided per frame: with the time scale at 0, equal game time
    // would otherwise keep the overlay from ever coming back.
    private static int _destroyedFrame = -1;

    static LoadableOverlay() => StaticState.Register(static () =>
    {
        _instance = null;
        _destroyedTime = -1f;
        _destroyedFrame = -1;
    });

    /// <summary>Game time at which an instance was last destroyed; -1 when none was.</summary>
    public static float DestroyedTime => _destroyedTime;

    /// <summary>The template resource path of the overlay.</summary>
    public static string TemplatePath => typeof(T).Name + "/" + typeof(T).Name;

    /// <summary>The single overlay, found or created; none in the frame an instance was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (_destroyedFrame >= 0 && _destroyedFrame == Time.FrameCount) return null;
            if (_instance is not null)
            {
                if (_instance.Alive() && !_instance.Element.IsDestroyed) return _instance;
                _instance = null;
            }
            var found = SceneManager.Current.FindObjectOfType<T>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }

            var template = Resources.LoadTemplate(TemplatePath) ?? KnownCarrier();
            Element element;
            if (template is not null)
            {
                element = Element.Instantiate(template);
                _instance = element.GetComponentInChildren<T>(includeInactive: true) ?? element.AddComponent<T>();
            }
            else
            {
                element = new Element(typeof(T).Name);
                element.AnchoredPosition = System.Numerics.Vector2.Zero;
                element.LocalScale = System.Numerics.Vector2.One;
                _instance = element.AddComponent<T>();
            }
            SceneManager.Current.DontDestroyOnLoad(element);
            _instance.OnInitialize();
            return _instance;
        }
    }

    /// <summary>The first element carrying a <typeparamref name="T"/> that the engine knows, loaded or not.</summary>
    private static Element? KnownCarrier()
    {
        foreach (var t in World.Current.Services.Resources.LoadedTemplates)
            if (t.GetComponentInChildren<T>(includeInactive: true) is not null) return t;
        var inactive = SceneManager.Current.FindObjectsOfType<T>(includeInactive: true).FirstOrDefault();
        return inactive?.Element;
    }

    /// <summary>Runs once after creation by <see cref="Instance"/>; empty here.</summary>
    public virtual void OnInitialize() { }

    /// <summary>End of life: forgets the instance and notes when it went.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _destroyedTime = Time.GameTime;
        _destroyedFrame = Time.FrameCount;
    }
}
