using Engine;

namespace QzKit;

/// <summary>
/// The boot component of the first scene: starts every service once per process, the classes named
/// in <see cref="classes"/> first, the rest in registry order, skipping those the settings disable.
/// </summary>
public sealed class AppInit : Component
{
    /// <summary>Sort key of a service not named in <see cref="classes"/>.</summary>
    private const int NotListed = 999;

    static AppInit() => StaticState.Register(static () =>
    {
        IsInited = false;
        RegistryOverride = null;
    });

    /// <summary>True once every service has been started.</summary>
    public static bool IsInited { get; private set; }

    /// <summary>Services started before all others, in this order.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public IReadOnlyList<string> classes { get; } = new[] { "ServicesInitializer" };
#pragma warning restore IDE1006

    /// <summary>Replaces the registry, for tests.</summary>
    internal static IReadOnlyList<ServiceEntry>? RegistryOverride { get; set; }

    protected override void Awake() => Boot();

    /// <summary>The boot: does nothing once the services are up.</summary>
    public void Boot()
    {
        if (IsInited) return;
        foreach (var entry in GetTypesInit(classes)) entry.InitializeService?.Invoke();
        IsInited = true;
    }

    /// <summary>Every service to start, in start order.</summary>
    public static List<ServiceEntry> GetTypesInit() => GetTypesInit(new[] { "ServicesInitializer" });

    private static List<ServiceEntry> GetTypesInit(IReadOnlyList<string> first)
    {
        var disabled = SingletonMonolessSettings.i.controllersDisabled ?? new List<string>();
        var registry = RegistryOverride ?? ServiceRegistry.All;
        return registry
            .Where(e => !disabled.Contains(e.Name, StringComparer.Ordinal))
            .OrderBy(e => IndexIn(first, e.Name)) // stable: registry order among equal keys
            .ToList();
    }

    private static int IndexIn(IReadOnlyList<string> names, string name)
    {
        for (var k = 0; k < names.Count; k++)
            if (string.Equals(names[k], name, StringComparison.Ordinal)) return k;
        return NotListed;
    }
}
