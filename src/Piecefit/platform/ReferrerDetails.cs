namespace QzKit;

/// <summary>The install referrer as the client hands it over: the raw text and its name=value pairs (values percent-decoded once).</summary>
public sealed record ReferrerDetails(string InstallReferrer, IReadOnlyDictionary<string, string> Parameters);
