namespace QzKit;

/// <summary>One template as the client holds it: the service's version number and the values as text.</summary>
public sealed record RemoteConfigTemplate(long Version, IReadOnlyDictionary<string, string> Entries)
{
    /// <summary>The template of an app the service has none for.</summary>
    public static RemoteConfigTemplate Empty { get; } = new(0, new Dictionary<string, string>());

    /// <summary>The keys whose value differs between the two (added, removed or changed), in ordinal order.</summary>
    public static List<string> ChangedKeys(RemoteConfigTemplate? from, RemoteConfigTemplate? to)
    {
        var a = from?.Entries ?? Empty.Entries;
        var b = to?.Entries ?? Empty.Entries;
        return a.Keys.Union(b.Keys)
            .Where(k => !(a.TryGetValue(k, out var x) && b.TryGetValue(k, out var y) && x == y))
            .OrderBy(k => k, StringComparer.Ordinal)
            .ToList();
    }
}
