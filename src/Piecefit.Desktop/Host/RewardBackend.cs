using System.Runtime.CompilerServices;
using Engine;
using Piecefit.RewardServer.Hosting;
using QzKit;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Piecefit.Desktop;

/// <summary>
/// Where this run's reward-platform requests go: the server given with --backend, else a server
/// started inside the process on loopback with its files in the data directory. When the embedded
/// server cannot start, one line says why and the game plays offline: failing before it has an
/// address, its hosts stay empty; failing after (its web host, its database), its address refuses
/// connections. Either way every request fails at once and each caller falls back.
/// </summary>
internal sealed class RewardBackend : IDisposable
{
    /// <summary>The embedded server's folder inside the data directory.</summary>
    public const string FolderName = "reward-server";

    private const string LogPrefix = "[RewardServer] ";

    private EmbeddedRewardServer? _embedded;

    private RewardBackend(string? baseAddress, EmbeddedRewardServer? embedded, Task ready)
    {
        BaseAddress = baseAddress;
        _embedded = embedded;
        Ready = ready;
    }

    /// <summary>The base address of all five hosts, without a trailing slash; null when offline.</summary>
    public string? BaseAddress { get; }

    /// <summary>True when the server runs inside this process.</summary>
    public bool IsEmbedded => _embedded is not null;

    /// <summary>The embedded server's pair and token, or null.</summary>
    public Piecefit.RewardServer.Credentials.ServerCredentials? EmbeddedCredentials => _embedded?.Credentials;

    /// <summary>
    /// Completes once the embedded server answers requests or has failed to start (logged); at once
    /// for an external server or none. Never faults.
    /// </summary>
    public Task Ready { get; }

    /// <summary>
    /// Uses <paramref name="external"/> when given, else starts the embedded server under
    /// <paramref name="dataDirectory"/>: returns as soon as its address and pair are settled, while its
    /// web host still starts (see <see cref="Ready"/>); requests sent meanwhile are answered once it runs.
    /// </summary>
    public static RewardBackend Open(Uri? external, string dataDirectory)
    {
        if (external is null) return OpenEmbedded(Path.Combine(dataDirectory, FolderName));
        var address = HostOf(external);
        Log.Info(LogPrefix + $"using the external server {address}");
        return new RewardBackend(address, null, Task.CompletedTask);
    }

    // Apart from Open, so that a game with an outside backend never loads the server's assemblies.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static RewardBackend OpenEmbedded(string folder)
    {
        try
        {
            var server = EmbeddedRewardServer.Begin(folder, Forward);
            var address = HostOf(server.BaseAddress);
            var ready = server.Running.ContinueWith(started =>
            {
                if (started.IsCompletedSuccessfully)
                    Log.Info(LogPrefix + $"embedded server listening on {address} (database {server.DatabasePath})");
                else
                    Log.Error(LogPrefix + $"the embedded server did not start ({started.Exception?.InnerException?.Message}); the game plays offline");
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return new RewardBackend(address, server, ready);
        }
        catch (ServerStartException ex)
        {
            Log.Error(LogPrefix + $"the embedded server did not start ({ex.Message}); the game plays offline");
            return new RewardBackend(null, null, Task.CompletedTask);
        }
    }

    /// <summary>
    /// Points the backend settings at this run's server, in memory only, and hands the embedded
    /// server's pair to the client. Runs after the player exists (its start resets every setting and
    /// the secrets source) and before the first scene boots the services.
    /// </summary>
    public void ApplyToSettings()
    {
        if (_embedded is not null) UseEmbeddedPair();
        if (BaseAddress is not { } address) return;
        var settings = BackendSettings.i;
        if (_embedded is null && (string.IsNullOrEmpty(settings.authName) || string.IsNullOrEmpty(settings.authPass)))
            Log.Warning(LogPrefix + $"no Basic pair is set ({ConfigSecrets.VariableName("backendSettings", "authName")} and "
                + $"{ConfigSecrets.VariableName("backendSettings", "authPass")}, or {ConfigSecrets.UserFilePath()}); "
                + $"{address} will refuse the requests that need one");
        settings.gamesApiHost = address;
        settings.userApiHost = address;
        settings.progressHost = address;
        settings.publicStorageHost = address;
        settings.ipLookupHost = address;
        // The remote-configuration service and the analytics sink live on the same server.
        FirebaseInitializerSettings.i.serviceHost = address;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void UseEmbeddedPair()
    {
        var previous = ConfigSecrets.Source;
        var name = _embedded!.Credentials.AuthName;
        var pass = _embedded.Credentials.AuthPass;
        ConfigSecrets.Source = (section, field) => (section, field) switch
        {
            ("backendSettings", "authName") => name,
            ("backendSettings", "authPass") => pass,
            _ => previous(section, field),
        };
        // The registry may have been read already; read it again so the pair is applied.
        ConfigScriptable.ResetLoadedConfig();
    }

    /// <summary>Stops the embedded server, if any, once its start is over; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_embedded is not null) StopEmbedded();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StopEmbedded()
    {
        if (Interlocked.Exchange(ref _embedded, null) is not { } server) return;
        Ready.GetAwaiter().GetResult();
        var ran = server.Running.IsCompletedSuccessfully;
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (ran) Log.Info(LogPrefix + "embedded server stopped");
    }

    /// <summary>The address as the clients prefix it to paths: scheme, host, port and any base path, no trailing slash.</summary>
    internal static string HostOf(Uri address) => address.GetLeftPart(UriPartial.Path).TrimEnd('/');

    private static void Forward(ServerLogLevel level, string line)
    {
        switch (level)
        {
            case ServerLogLevel.Error or ServerLogLevel.Critical:
                Log.Error(LogPrefix + line);
                break;
            case ServerLogLevel.Warning:
                Log.Warning(LogPrefix + line);
                break;
            default:
                Log.Info(LogPrefix + line);
                break;
        }
    }
}
