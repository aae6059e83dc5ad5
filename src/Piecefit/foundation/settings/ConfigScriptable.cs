using Engine;
using AdNetworks;
using QzScoreSender;
using QzUserConsent;

namespace QzKit;

/// <summary>
/// One field per settings section of the configuration resource, in the order sections are written,
/// and the type-keyed registry through which every settings read goes.
/// </summary>
public sealed class ConfigScriptable
{
    private static readonly object Gate = new();
    private static Dictionary<Type, IConfigScriptable>? _configs;
    private static long _version;

    static ConfigScriptable() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            _configs = null;
            _version++;
        }
    });

    public LoadingScreenPopupSettings adsLoadingScreenSettings = new();
    public EarlyIntersSettings earlyIntersSettings = new();
    public AdnetworksSettings adnetworksSettings = new();
    public AmazonIntergatorSettings amazonIntergatorSettings = new();
    public ServicesInitilizerSettings servicesInitilizerSettings = new();
    public QzLoggerSettings qzLoggerSettings = new();
    public SingletonMonolessSettings singletonMonolessSettings = new();
    public FirebaseInitializerSettings firebaseInitializerSettings = new();
    public FirebaseRemoteConfigControllerSettings firebaseRemoteConfigControllerSettings = new();
    public UserConsentSettings userConsentSettings = new();
    public IosCompabilitySettings iosCompabilitySettings = new();
    public PushControllerSettings pushControllerSettings = new();
    public RateUsPopupControllerSettings rateUsPopupControllerSettings = new();
    public ScoreSenderSettings scoreSenderSettings = new();
    public CharlesSettings charlesSettings = new();
    public UsercentricsSettings usercentricsSettings = new();
    public UserIdControllerSettings userIdControllerSettings = new();
    public VpnCheckerControllerSettings vpnCheckerControllerSettings = new();
    public BackendSettings backendSettings = new();

    /// <summary>Bumped by every change of the registry; cached reads compare against it.</summary>
    internal static long Version
    {
        get { lock (Gate) return _version; }
    }

    /// <summary>True once the registry exists.</summary>
    public static bool IsRegistryLoaded
    {
        get { lock (Gate) return _configs is not null; }
    }

    /// <summary>Registers <paramref name="config"/> under <typeparamref name="T"/>, replacing an earlier entry.</summary>
    public static void Add<T>(T config) where T : class, IConfigScriptable => Add(typeof(T), config);

    internal static void Add(Type type, IConfigScriptable config)
    {
        lock (Gate)
        {
            _configs ??= new Dictionary<Type, IConfigScriptable>();
            _configs[type] = config;
            _version++;
        }
    }

    /// <summary>The object registered under <typeparamref name="T"/>; loads the container first when there is no registry.</summary>
    public static T Get<T>() where T : class, IConfigScriptable
    {
        if (!IsRegistryLoaded) ConfigScriptableContainer.LoadIntoRegistry();
        lock (Gate)
        {
            if (_configs is not null && _configs.TryGetValue(typeof(T), out var found)) return (T)found;
        }
        throw new KeyNotFoundException($"[ConfigScriptable] no settings registered for {typeof(T).Name}");
    }

    /// <summary>Drops the registry, so that the next read loads the configuration again.</summary>
    public static void ResetLoadedConfig()
    {
        lock (Gate)
        {
            _configs = null;
            _version++;
        }
    }

    /// <summary>Registers every section of this record under its class.</summary>
    internal void RegisterSections()
    {
        foreach (var field in ConfigJson.SectionFields)
            if (field.GetValue(this) is IConfigScriptable section) Add(field.FieldType, section);
    }
}
