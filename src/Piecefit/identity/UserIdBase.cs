namespace QzKit;

/// <summary>The state every identifier source keeps, and its log.</summary>
public abstract class UserIdBase : IUserIdGettable
{
    /// <summary>Name in the sources' log lines; empty, as all sources share it.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static string controllerName { get; set; } = string.Empty;
#pragma warning restore IDE1006

    /// <summary>The identifier, empty until known.</summary>
    public string identifierValue = string.Empty;

    /// <summary>No request is out.</summary>
    public bool isDone;

    /// <summary>A value was yielded.</summary>
    public bool isSet;

    /// <inheritdoc />
    public abstract void Retrieve();

    /// <inheritdoc />
    public bool IsSet => isSet;

    /// <inheritdoc />
    public string Value => identifierValue ?? string.Empty;

    /// <inheritdoc />
    public bool IsDone => isDone;

    /// <inheritdoc />
    public virtual void Dispose() { }

    /// <summary>Writes "UserIdGetter " + controller name + ": " + <paramref name="msg"/> when the identifier service logs.</summary>
    protected static void Log(string msg, bool isSensitive = false, bool isForced = false)
    {
        if (UserIdControllerSettings.i.IsLog) QzLogger.Log("UserIdGetter " + controllerName + ": " + msg, isSensitive, isForced);
    }
}
