using Engine;

namespace QzKit;

/// <summary>
/// The consent platform the consent provider talks to: the local one over the data directory unless a
/// host or a test sets another. Reset with every new world.
/// </summary>
public static class ConsentPlatform
{
    private static IConsentPlatform? _current;

    static ConsentPlatform() => StaticState.Register(static () => _current = null);

    /// <summary>The platform in use.</summary>
    public static IConsentPlatform Current
    {
        get => _current ??= new LocalConsentPlatform(Application.PersistentDataPath);
        set => _current = value;
    }
}
