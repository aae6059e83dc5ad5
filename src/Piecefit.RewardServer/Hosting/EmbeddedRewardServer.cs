using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Credentials;

namespace Piecefit.RewardServer.Hosting;

/// <summary>
/// A reward server inside the game's process: listens on 127.0.0.1 at a free port, keeps its database
/// and its generated credentials in one folder, and is stopped with the game. Its log lines go to the
/// sink the game gives it.
/// </summary>
public sealed class EmbeddedRewardServer : IAsyncDisposable
{
    /// <summary>The database file name in the server's folder.</summary>
    public const string DatabaseFileName = "reward.db";

    private readonly WebApplication _app;

    private EmbeddedRewardServer(WebApplication app, Uri baseAddress, ServerCredentials credentials, string databasePath)
    {
        _app = app;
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
    /// Starts a server keeping its files in <paramref name="folder"/>, listening once this returns.
    /// <paramref name="log"/> receives the server's lines at <paramref name="minimumLevel"/> and above.
    /// Throws <see cref="ServerStartException"/> when it cannot start.
    /// </summary>
    public static async Task<EmbeddedRewardServer> StartAsync(string folder, Action<LogLevel, string> log, LogLevel minimumLevel = LogLevel.Information, CancellationToken cancellation = default)
    {
        var options = new RewardServerOptions
        {
            DatabasePath = Path.Combine(folder, DatabaseFileName),
            UseUserSecrets = false,
        };
        // The empty builder reads no configuration at all: nothing of the game's environment or working
        // folder (appsettings, ASPNETCORE_URLS, variables named like the server's options) changes the
        // embedded server, and no file watcher runs for settings it never has. Kestrel without its HTTPS
        // and HTTP/3 set-up: the server speaks plain HTTP on loopback only.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(minimumLevel);
        builder.Logging.AddProvider(new SinkLoggerProvider(log));
        RewardServerApp.ConfigureServices(builder);
        // Inside the game "Press Ctrl+C to shut down" and the like would mislead.
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        var app = builder.Build();
        try
        {
            var runtime = RewardServerApp.Configure(app, options, secrets: null);
            await app.StartAsync(cancellation);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new ServerStartException("the server started without an address");
            return new EmbeddedRewardServer(app, new Uri(address), runtime.Credentials, options.DatabasePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            await app.DisposeAsync();
            throw new ServerStartException(ex.Message, ex);
        }
        catch (ServerStartException)
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops listening, letting requests in flight finish for up to two seconds.</summary>
    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await _app.StopAsync(grace.Token);
        }
        catch (OperationCanceledException)
        {
            // Requests still running after the grace time are cut off.
        }
        await _app.DisposeAsync();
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
