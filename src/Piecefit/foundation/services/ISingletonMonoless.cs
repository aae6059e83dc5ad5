namespace QzKit;

/// <summary>Marks a service: a plain object created once per process by the boot.</summary>
public interface ISingletonMonoless
{
    /// <summary>Creates the service if it does not exist yet; nothing on the interface itself.</summary>
    static virtual void InitializeService() { }
}
