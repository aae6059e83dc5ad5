namespace QzKit;

/// <summary>One service class of the boot's registry and the operation that creates it.</summary>
public sealed record ServiceEntry(Type Type, Action? InitializeService)
{
    /// <summary>The simple class name, which the disabled list and the start order refer to.</summary>
    public string Name => Type.Name;

    /// <summary>The entry of service <typeparamref name="T"/>.</summary>
    public static ServiceEntry Of<T>() where T : SingletonMonoless<T>, new() =>
        new(typeof(T), SingletonMonoless<T>.InitializeService);
}
