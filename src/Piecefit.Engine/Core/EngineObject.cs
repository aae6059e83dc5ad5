namespace Engine;

/// <summary>
/// Base of everything that lives in a scene (elements and components): a name and a destroyed flag.
/// Destroying is deferred to the end of the frame; <see cref="IsDestroyed"/> turns true only then.
/// </summary>
public abstract class EngineObject
{
    /// <summary>The object's name, shown in logs and used by searches.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed (after the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy is queued for the end of this frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    /// <summary>Queues an element or component for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyQueued) return;
        obj.IsDestroyQueued = true;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys an element or component at once, running its destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>The name and the type, for logs.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Null and destroyed checks in one place, as game code needs them everywhere.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
