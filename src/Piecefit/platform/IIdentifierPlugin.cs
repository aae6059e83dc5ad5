namespace QzKit;

/// <summary>
/// The platform's identifier plugin: static calls into its classes ("com.qwv.gaidgetterplugin.GaidGetter"
/// with "GetGaid" and "GetAppSetId", "com.qwv.gaidgetterplugin.ContentReader" with "GetValue"). Each call
/// is answered later by exactly one of its two messages, sent to the object named in the call
/// (<see cref="PlatformMessages"/>).
/// </summary>
public interface IIdentifierPlugin
{
    /// <summary>
    /// Calls <paramref name="method"/> of <paramref name="className"/>; <paramref name="args"/> start with the
    /// receiver's object name. Throws <see cref="PlatformCallException"/> for a class or method it does not have.
    /// </summary>
    void CallStatic(string className, string method, PlatformActivity activity, params string[] args);
}
