namespace QzKit;

/// <summary>One parameter of an analytics event: a name and a text value.</summary>
public sealed record AnalyticsParameter(string Name, string Value);

/// <summary>The analytics SDK as the kit uses it: events with text parameters and user properties. Main thread only.</summary>
public interface IAnalytics
{
    /// <summary>Logs one event; a name or parameter over the limits is logged and dropped.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Sets a user property, or clears it with null; one over the limits is logged and dropped.</summary>
    void SetUserProperty(string name, string? value);

    /// <summary>The user properties in force.</summary>
    IReadOnlyDictionary<string, string> UserProperties { get; }

    /// <summary>This installation's app instance id.</summary>
    string AppInstanceId { get; }
}
