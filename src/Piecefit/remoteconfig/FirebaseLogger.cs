namespace QzKit;

/// <summary>Analytics events with text parameters, sent once the SDK is ready.</summary>
public static class FirebaseLogger
{
    /// <summary>Logs the event <paramref name="pname"/> with the entries of <paramref name="stats"/> as its parameters, in the map's order.</summary>
    public static void SubmitCustomStats(IEnumerable<KeyValuePair<string, string>> stats, string pname)
    {
        // Taken now: the caller may change its map before the SDK is ready.
        var parameters = stats.Select(kv => new AnalyticsParameter(kv.Key, kv.Value ?? "")).ToArray();
        FirebaseInitializer.instance.ExecuteOnReady(() => FirebaseSdk.Analytics.LogEvent(pname, parameters));
    }
}
