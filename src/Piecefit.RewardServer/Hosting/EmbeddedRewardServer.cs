using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;

namespace Piecefit.RewardServer.Hosting;

/// <summary>
/// A reward server inside the game's process: listens on 127.0.0.1 at a free port, keeps its database
/// and its generated credentials in one folder, and is stopped with the game. Its log lines go to the
/// sink the game gives it.
/// </summary>
/// <remarks>
/// The start has two halves. <see cref="Begin"/> settles what a client needs, the address (a loopback
/// socket bound and listening at once) and the credentials, and returns; the web host is then built and
/// started on a worker while the caller goes on. A connection made before the host runs waits in the
/// socket's queue and is answered once it does; when the host cannot start, the socket closes, so those
/// and later connections are refused at once.
/// </remarks>
public sealed class EmbeddedRewardServer : IAsyncDisposable
{
    /// <summary>The database file name in the server's folder.</summary>
    public const string DatabaseFileName = "reward.db";

    // Connections that may wait for the host to run: the game's boot sends a handful.
    private const int ListenBacklog = 512;

    private readonly Task<WebApplication> _running;

    private EmbeddedRewardServer(Task<WebApplication> running, Uri baseAddress, ServerCredentials credentials, string databasePath)
    {
        _running = running;
        BaseAddress = baseAddress;
        Credentials = credentials;
        DatabasePath = databasePath;
    }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:40123 (no trailing slash in <see cref="Uri.GetLeftPart"/>).</summary>
    public Uri BaseAddress { get; }

    /// <summary>The pair the game's client authenticates with, and the admin token.</summary>
    public ServerCredentials Credentials { get; }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <summary>
    /// Completes once the web host answers requests; faults with <see cref="ServerStartException"/> when
    /// it could not start (its address then refuses connections).
    /// </summary>
    public Task Running => _running;

    /// <summary>
    /// Starts a server keeping its files in <paramref name="folder"/>, listening once this returns.
    /// <paramref name="log"/> receives the server's lines at <paramref name="minimumLevel"/> and above.
    /// Throws <see cref="ServerStartException"/> when it cannot start.
    /// </summary>
    public static async Task<EmbeddedRewardServer> StartAsync(string folder, Action<LogLevel, string> log, LogLevel minimumLevel = LogLevel.Information, CancellationToken cancellation = default)
    {
        var server = Begin(folder, log, minimumLevel, cancellation);
        await server.Running;
        return server;
    }

    /// <summary>
    /// Resolves the credentials and takes the address, then returns while the web host starts on a worker
    /// (see <see cref="Running"/>). Throws <see cref="ServerStartException"/> when the folder, the
    /// credentials file or a loopback socket cannot be had.
    /// </summary>
    public static EmbeddedRewardServer Begin(string folder, Action<LogLevel, string> log, LogLevel minimumLevel = LogLevel.Information, CancellationToken cancellation = default)
    {
        var options = new RewardServerOptions
        {
            DatabasePath = Path.Combine(folder, DatabaseFileName),
            UseUserSecrets = false,
        };
        // The server's own lines, as its logger would pass them on: its category adds no prefix.
        var credentials = RewardServerApp.ResolveCredentials(options, secrets: null, line =>
        {
            if (LogLevel.Information >= minimumLevel) log(LogLevel.Information, line);
        });
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(ListenBacklog);
        }
        catch (SocketException ex)
        {
            socket.Dispose();
            throw new ServerStartException($"no loopback port can be had ({ex.Message})", ex);
        }
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var running = Task.Run(() => RunAsync(options, credentials, socket, log, minimumLevel, cancellation), CancellationToken.None);
        return new EmbeddedRewardServer(running, new Uri($"http://127.0.0.1:{port}"), credentials, options.DatabasePath);
    }

    /// <summary>Builds and starts the web host on <paramref name="socket"/>, which it owns from here on.</summary>
    private static async Task<WebApplication> RunAsync(RewardServerOptions options, ServerCredentials credentials, Socket socket, Action<LogLevel, string> log, LogLevel minimumLevel, CancellationToken cancellation)
    {
        WebApplication app;
        try
        {
            // The empty builder reads no configuration at all: nothing of the game's environment or working
            // folder (appsettings, ASPNETCORE_URLS, variables named like the server's options) changes the
            // embedded server, and no file watcher runs for settings it never has. Kestrel comes without its
            // HTTPS and HTTP/3 set-up: the server speaks plain HTTP on loopback only.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
            builder.Services.AddRoutingCore();
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(minimumLevel);
            builder.Logging.AddProvider(new SinkLoggerProvider(log));
            RewardServerApp.ConfigureServices(builder);
            // Inside the game "Press Ctrl+C to shut down" and the like would mislead.
            builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
            var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
            // Kestrel listens on the socket already taken, so the address handed out never changes hands.
            builder.WebHost.UseSockets(s => s.CreateBoundListenSocket = _ => socket);
            app = builder.Build();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        try
        {
            RewardServerApp.Configure(app, options, secrets: null, credentials);
            await app.StartAsync(cancellation);
            return app;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ServerStartException)
        {
            await app.DisposeAsync();
            socket.Dispose();
            throw ex as ServerStartException ?? new ServerStartException(ex.Message, ex);
        }
    }

    /// <summary>Stops listening, letting requests in flight finish for up to two seconds; waits for a start still under way.</summary>
    public async ValueTask DisposeAsync()
    {
        WebApplication app;
        try
        {
            app = await _running;
        }
        catch (Exception)
        {
            // It never ran (Running says why); its socket is closed already.
            return;
        }
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await app.StopAsync(grace.Token);
        }
        catch (OperationCanceledException)
        {
            // Requests still running after the grace time are cut off.
        }
        await app.DisposeAsync();
    }

    /// <summary>Forwards log lines to the game's sink.</summary>
    private sealed class SinkLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class SinkLogger(Action<LogLevel, string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (!category.StartsWith(RewardServerApp.LogCategory, StringComparison.Ordinal)) text = category + ": " + text;
            if (exception is not null) text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            sink(logLevel, text);
        }
    }
}
