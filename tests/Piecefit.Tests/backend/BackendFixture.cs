using Engine;
using Microsoft.Extensions.Time.Testing;
using Piecefit.Tests.Foundation;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>A world on a scripted transport and a headless host, with the kit logger fully open.</summary>
public abstract class BackendFixture : SceneFixture
{
    // Field initialisers run before the base constructor, which asks for the services.
    private readonly ScriptedWebTransport _transport = new();
    private readonly HeadlessApplicationHost _host = new()
    {
        CachePath = Directory.CreateTempSubdirectory("piecefit-cache-").FullName,
    };

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    protected BackendFixture()
    {
        ConfigScriptable.Add(new QzLoggerSettings { isLog = true, IsLogSensitiveData = true });
        ConfigScriptable.Add(new BackendSettings());
    }

    protected override EngineServices Services => new() { Web = Web, App = _host, Clock = _clock };

    /// <summary>The transport of the world: the scripted one unless a test class brings a real one.</summary>
    protected virtual IWebTransport Web => _transport;

    /// <summary>The wall clock of the world.</summary>
    protected FakeTimeProvider Clock => _clock;

    protected ScriptedWebTransport Transport => _transport;

    /// <summary>Kit lines that start with "###[!]" + <paramref name="prefix"/>, without that start.</summary>
    protected List<string> KitLines(string prefix) => Lines
        .Select(l => l.Text)
        .Where(t => t.StartsWith("###[!]" + prefix, StringComparison.Ordinal) || t.StartsWith("###" + prefix, StringComparison.Ordinal))
        .Select(t => t[(t.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..])
        .ToList();

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> of unscaled time have passed.</summary>
    protected void Run(float seconds, float frame = 0.1f)
    {
        var frames = (int)MathF.Ceiling(seconds / frame);
        Player.StepFrames(frames, frame);
    }

    /// <summary>Steps frames, sleeping a little between them, until <paramref name="done"/> holds: for work on real sockets.</summary>
    protected void RunUntil(Func<bool> done, int timeoutMs = 10000) => Player.RunUntil(done, "timed out waiting for the network", timeoutMs);
}
