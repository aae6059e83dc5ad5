namespace QzKit;

/// <summary>A call into a platform plugin that could not be made (no such class, method or activity).</summary>
public sealed class PlatformCallException(string message) : Exception(message)
{
}
