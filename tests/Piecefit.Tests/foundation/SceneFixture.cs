using Engine;

namespace Piecefit.Tests.Foundation;

/// <summary>A fresh engine world per test, with the engine log captured and kept off standard error.</summary>
public abstract class SceneFixture : IDisposable
{
    protected SceneFixture()
    {
        Player = new Player(new PlayerOptions { Services = Services });
        Log.WriteToStandardError = false;
        Log.AddSink((level, line) => Lines.Add((level, line)));
    }

    /// <summary>Engine services of the world; override to inject resources or stores.</summary>
    protected virtual EngineServices Services => new();

    protected Player Player { get; }

    /// <summary>Every engine log line of this test.</summary>
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    protected bool Logged(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Player.Dispose();
        GC.SuppressFinalize(this);
    }
}
