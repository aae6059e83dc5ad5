namespace QzKit;

/// <summary>
/// Query values for backend addresses. Callers keep their paths, keys and order and pass each value
/// through <see cref="Escape"/>: letters, digits and "-._~" come out unchanged, so plain ids and versions
/// read byte for byte as before, while "&amp;", "=", "#", "+", spaces and non-ASCII text can no longer change
/// what the server reads.
/// </summary>
public static class BackendQuery
{
    /// <summary>The value escaped for a query (UTF-8, percent-encoded); null reads as empty.</summary>
    public static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    /// <summary>"&amp;" + key + "=" + the escaped value, the form every parameter after the first takes.</summary>
    public static string Param(string key, string? value) => "&" + key + "=" + Escape(value);

    /// <summary>
    /// The full address of <paramref name="pathAndQuery"/> on <paramref name="host"/>, with one "/" between
    /// them; an empty host gives the bare path, which the request layer fails at once as a missing host.
    /// </summary>
    public static string Url(string? host, string pathAndQuery)
    {
        var h = (host ?? string.Empty).Trim().TrimEnd('/');
        if (h.Length == 0) return pathAndQuery;
        return pathAndQuery.StartsWith('/') ? h + pathAndQuery : h + "/" + pathAndQuery;
    }
}
