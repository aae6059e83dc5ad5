using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Engine;
using Piecefit.Tests.Foundation;
using Piecefit.Tests.Platform;
using QzKit;

namespace Piecefit.Tests.RemoteConfig;

/// <summary>
/// A world whose web requests are answered by the test, with a fake wall clock, a data directory and
/// preference file that outlive the player (so a test can restart it), and the SDK's dependency check
/// scripted. The service address is on loopback, so no network wait happens unless a test asks for one.
/// </summary>
public abstract class RemoteConfigFixture : IDisposable
{
    public const string Host = "http://127.0.0.1:9";

    protected RemoteConfigFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("piecefit-rc-").FullName;
        StartPlayer();
    }

    protected string DataDir { get; }

    protected Player Player { get; private set; } = null!;

    protected ScriptedWebTransport Web { get; private set; } = null!;

    protected HeadlessApplicationHost App { get; private set; } = null!;

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 3, 0, 0, TimeSpan.Zero));

    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    protected bool Logged(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    protected int CountLogged(string part) => Lines.Count(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>A fresh player on the same data directory: what a restart of the game is.</summary>
    protected void Restart()
    {
        Player.Dispose();
        StartPlayer();
    }

    private void StartPlayer()
    {
        Web = new ScriptedWebTransport();
        App = new HeadlessApplicationHost { PersistentDataPath = DataDir };
        Player = new Player(new PlayerOptions
        {
            Services = new EngineServices
            {
                App = App,
                Web = Web,
                Preferences = new FilePreferenceStore(Path.Combine(DataDir, FilePreferenceStore.DefaultFileName)),
                Clock = Clock,
            },
        });
        Log.WriteToStandardError = false;
        Log.AddSink((level, line) => Lines.Add((level, line)));
        FirebaseInitializerSettings.i.serviceHost = Host;
        FirebaseRemoteConfigControllerSettings.i.isLog = true;
        QzLoggerSettings.i.isLog = true;
        FirebaseSdk.Dependencies = new ScriptedDependencyChecker(DependencyStatus.Available);
    }

    /// <summary>Creates the two services as the boot does and steps until the fetch request is out (or the frames run out).</summary>
    protected FirebaseRemoteConfigController StartServices()
    {
        _ = FirebaseInitializer.instance;
        var controller = FirebaseRemoteConfigController.instance;
        StepUntil(() => Web.OpenTo("/fetch").Count > 0, "the first fetch");
        return controller;
    }

    /// <summary>
    /// Steps frames (real threads may be involved: the dependency check) until the condition holds: at least
    /// <paramref name="frames"/> frames and at least ten seconds of real time, since a worker may wait that long
    /// for a pool thread on a busy machine.
    /// </summary>
    protected void StepUntil(Func<bool> condition, string what, int frames = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !condition() && (i < frames || clock.Elapsed < TimeSpan.FromSeconds(10)); i++)
        {
            Player.Step(1 / 60f);
#pragma warning disable RS0030 // the test's idle time between frames while the dependency check's worker answers
            if (!condition()) Thread.Sleep(1);
#pragma warning restore RS0030
        }
        Assert.True(condition(), "never: " + what);
    }

    /// <summary>Answers the open fetch with a template of these entries.</summary>
    protected void AnswerFetch(long version, string etag, params (string Key, string Value)[] entries)
    {
        var values = new JsonObject();
        foreach (var (k, v) in entries) values[k] = v;
        var body = new JsonObject { ["state"] = "UPDATE", ["templateVersion"] = version, ["entries"] = values }.ToJsonString();
        Assert.True(Web.Answer("/fetch", ScriptedWebTransport.Response(200, body, ("ETag", etag))), "no fetch was open");
    }

    /// <summary>Starts the services, answers the first fetch with the entries and steps until activation.</summary>
    protected FirebaseRemoteConfigController Activate(params (string Key, string Value)[] entries)
    {
        var controller = StartServices();
        AnswerFetch(1, "\"v1\"", entries);
        StepUntil(() => FirebaseRemoteConfigController.isUpdated, "activation");
        return controller;
    }

    public void Dispose()
    {
        Player.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
