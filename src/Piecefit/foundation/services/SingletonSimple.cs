using Engine;

namespace QzKit;

/// <summary>A plain object created on first use of <see cref="Instance"/>.</summary>
public abstract class SingletonSimple<T> where T : SingletonSimple<T>, new()
{
    private static T? _instance;

    static SingletonSimple() => StaticState.Register(static () => _instance = null);

    /// <summary>Runs the creation hook.</summary>
    protected SingletonSimple() => OnCreate();

    /// <summary>The object, created on first use.</summary>
    public static T Instance => _instance ??= new T();

    /// <summary>Creation hook; empty here.</summary>
    protected virtual void OnCreate() { }
}
