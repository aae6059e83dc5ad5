namespace QzKit;

/// <summary>
/// The stand-in's dependency check, run on a worker thread: the service address must be an absolute
/// http(s) address and the data directory must take a file. Both facts are taken on the main thread
/// when the checker is made; the worker touches only the file system.
/// </summary>
public sealed class LocalFirebaseDependencyChecker : IFirebaseDependencyChecker
{
    private readonly string _serviceHost;
    private readonly string _dataDirectory;

    /// <summary>A checker for the given service address and data directory.</summary>
    public LocalFirebaseDependencyChecker(string serviceHost, string dataDirectory)
    {
        _serviceHost = serviceHost ?? "";
        _dataDirectory = dataDirectory ?? "";
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    /// <summary>The check itself, on the calling thread.</summary>
    public DependencyStatus Check()
    {
        if (!IsServiceAddress(_serviceHost)) return DependencyStatus.UnavailableInvalid;
        return CanWrite(_dataDirectory) ? DependencyStatus.Available : DependencyStatus.UnavailablePermission;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsServiceAddress(string? host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool CanWrite(string directory)
    {
        if (string.IsNullOrEmpty(directory)) return false;
        var probe = Path.Combine(directory, ".sdk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
