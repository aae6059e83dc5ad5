using System.Text;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;
using Piecefit.RewardServer.Analytics;
using Piecefit.RewardServer.Credentials;
using Piecefit.RewardServer.Endpoints;
using Piecefit.RewardServer.RemoteConfig;
using Piecefit.RewardServer.Staging;
using Piecefit.RewardServer.Storage;

namespace Piecefit.RewardServer.Hosting;

/// <summary>Builds a reward server: standalone from its command line, or embedded in the game with options of its own.</summary>
public static class RewardServerApp
{
    /// <summary>The log category of the server's own lines.</summary>
    public const string LogCategory = "Piecefit.RewardServer";

    /// <summary>
    /// The standalone server: options from the command line ("--urls", "--db", "--settings"), the pair
    /// from the user's secrets else generated beside the database. Throws <see cref="ServerStartException"/>
    /// when the settings file, the database or the credentials file cannot be used.
    /// </summary>
    public static WebApplication CreateStandalone(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        ConfigureServices(builder);
        var app = builder.Build();
        // Read after Build: the configuration then holds every source, test hosts' overrides included.
        Configure(app, RewardServerOptions.FromConfiguration(app.Configuration), app.Services.GetService<SecretsFile>() ?? SecretsFile.ForCurrentUser());
        return app;
    }

    /// <summary>Settings every instance shares: a query up to the server's own limit reaches it, so a long one gets its 400 with a reason.</summary>
    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        builder.Services.Configure<KestrelServerOptions>(k =>
        {
            k.Limits.MaxRequestLineSize = 2 * Requests.QueryRules.MaxQueryLength;
            k.AddServerHeader = false;
        });
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Information);
    }

    /// <summary>
    /// Resolves credentials, staging and store for <paramref name="options"/> and maps every path.
    /// <paramref name="secrets"/> null uses the generated credentials only; <paramref name="resolved"/>,
    /// when given, are credentials already resolved for these options (and logged).
    /// </summary>
    public static ServerRuntime Configure(WebApplication app, RewardServerOptions options, SecretsFile? secrets, ServerCredentials? resolved = null)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var credentials = resolved ?? ResolveCredentials(options, secrets, line => log.LogInformation("{Line}", line));
        var time = app.Services.GetRequiredService<TimeProvider>();
        var stores = ServerStores.Open(options.DatabasePath, time, Environment.GetEnvironmentVariable);
        app.Lifetime.ApplicationStopped.Register(stores.Dispose);
        var store = app.Services.GetService<IRewardStore>() ?? stores.Reports;
        var staging = new StagingState(new StagingSettings());
        var sync = new StagingSync(app.Services.GetService<IStagingStore>() ?? stores.Staging, staging, log);
        try
        {
            store.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
            sync.StartAsync(LoadStaging(options, log), CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (StoreUnavailableException ex)
        {
            stores.Dispose();
            throw new ServerStartException(ex.Message, ex);
        }
        log.LogInformation("database {Path}", stores.Description);
        log.LogInformation("Basic pair from {PairSource}; admin token from {TokenSource}", credentials.PairSource, credentials.TokenSource);

        var server = new ServerRuntime(credentials, staging, store, time, log)
        {
            Sync = sync,
            RequireSignedScores = options.RequireSignedScores,
        };
        app.Use((context, next) => AccessLog(context, next, log));
        app.Use((context, next) => JsonStatusBodies(context, next));
        app.Use((context, next) => AdminEndpoints.Gate(context, _ => next(), server));
        app.UseRouting();
        PlatformPipeline.Map(app, server);
        AdminEndpoints.Map(app, server);
        MapRemoteConfig(app, stores, server);
        return server;
    }

    /// <summary>The remote-config service and the analytics sink, on the same database as the reports.</summary>
    private static void MapRemoteConfig(WebApplication app, ServerStores stores, ServerRuntime server)
    {
        var configStore = app.Services.GetService<IRemoteConfigStore>() ?? stores.RemoteConfig;
        var analyticsStore = app.Services.GetService<IAnalyticsStore>() ?? stores.Analytics;
        try
        {
            configStore.InitializeAsync(SeedTemplates.All, CancellationToken.None).GetAwaiter().GetResult();
            analyticsStore.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (StoreUnavailableException ex)
        {
            throw new ServerStartException(ex.Message, ex);
        }
        var rc = new RemoteConfigRuntime(configStore, app.Services.GetService<RemoteConfigOptions>() ?? RemoteConfigOptions.FromConfiguration(app.Configuration), server.Time, server.Log)
        {
            Stopping = app.Lifetime.ApplicationStopping,
        };
        // Publishes and staging made through other instances on the same database wake this one's polls too.
        // The watch never throws and ends by itself when the server stops.
        app.Lifetime.ApplicationStarted.Register(() => _ = configStore.WatchChangesAsync(rc.Changes, server.Log, app.Lifetime.ApplicationStopping));
        RemoteConfigEndpoints.Map(app, rc);
        RemoteConfigAdminEndpoints.Map(app, rc);
        AnalyticsEndpoints.Map(app, analyticsStore, rc);
    }

    /// <summary>
    /// The credentials for <paramref name="options"/>; <paramref name="log"/> receives where each came from.
    /// Throws <see cref="ServerStartException"/> when the credentials file cannot be used.
    /// </summary>
    internal static ServerCredentials ResolveCredentials(RewardServerOptions options, SecretsFile? secrets, Action<string> log)
    {
        try
        {
            return CredentialResolver.Resolve(options.UseUserSecrets ? secrets : null, options.CredentialsPath, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException($"the credentials file {options.CredentialsPath} cannot be used: {ex.Message}", ex);
        }
    }

    /// <summary>The staging file's settings, or null when the server was started without one.</summary>
    private static StagingSettings? LoadStaging(RewardServerOptions options, ILogger log)
    {
        if (options.SettingsPath is null) return null;
        var settings = StagingJson.TryLoadFile(options.SettingsPath, out var error)
            ?? throw new ServerStartException($"the settings file {error}");
        log.LogInformation("staging from {Path}: {Players} players, {Faults} faults", options.SettingsPath, settings.Players.Count, settings.Faults.Count);
        return settings;
    }

    /// <summary>One line per request: method, path and status. Never the query (player ids) nor any header (credentials).</summary>
    private static async Task AccessLog(HttpContext context, Func<Task> next, ILogger log)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // An exception passing through has not set the status yet; the host answers it with 500.
        var failed = false;
        try
        {
            await next();
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information))
                log.LogInformation("{Method} {Path} {Status} {Ms:0} ms", Printable(context.Request.Method), Printable(context.Request.Path.Value ?? ""),
                    context.RequestAborted.IsCancellationRequested ? "dropped"
                        : failed && !context.Response.HasStarted ? "500"
                        : context.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    /// <summary>Gives the routing's bare 404 and 405 a JSON body like every other error.</summary>
    private static async Task JsonStatusBodies(HttpContext context, Func<Task> next)
    {
        await next();
        if (context.Response.HasStarted || context.Response.ContentLength is not null) return;
        if (context.Response.StatusCode == StatusCodes.Status404NotFound)
            await Answers.Error(404, "unknown path").ExecuteAsync(context);
        else if (context.Response.StatusCode == StatusCodes.Status405MethodNotAllowed)
            await Answers.Error(405, $"{Printable(context.Request.Method)} is not allowed here").ExecuteAsync(context);
    }

    /// <summary>Outside text made safe for one log line: control characters become "?", long text is cut.</summary>
    private static string Printable(string text)
    {
        var cut = text.Length > 200 ? text[..200] + "..." : text;
        var b = new StringBuilder(cut.Length);
        foreach (var ch in cut) b.Append(char.IsControl(ch) ? '?' : ch);
        return b.ToString();
    }
}
