using System.Numerics;
using Engine;

namespace Piecefit.Tests;

/// <summary>
/// One headless world for a test, the base of every scene fixture here: a player on a headless host at
/// a phone's screen size (one pixel per canvas unit at 1080 × 1920), the engine log captured and kept
/// off standard error, and the helpers that step frames and drive the pointer and the back key as a
/// player does. Disposing ends the world, which resets every engine singleton for the next test.
/// </summary>
public class HeadlessScene : IDisposable
{
    /// <summary>The length of one frame at 60 frames a second.</summary>
    public const float OneFrame = 1f / 60f;

    /// <summary>
    /// A world with the given services, else those of <see cref="Services"/>, else a headless host (its
    /// data in <paramref name="dataPath"/> when given) and the engine's defaults.
    /// </summary>
    public HeadlessScene(int width = 1080, int height = 1920, string? dataPath = null, EngineServices? services = null)
    {
        // A virtual read in the constructor on purpose: a fixture's field initialisers have run by now,
        // so an override can hand over the stores and transports it made.
        services ??= Services;
        Host = services?.App as HeadlessApplicationHost ?? new HeadlessApplicationHost();
        if (dataPath is not null) Host.PersistentDataPath = dataPath;
        Player = new Player(new PlayerOptions { ScreenWidth = width, ScreenHeight = height, Services = services ?? new EngineServices { App = Host } });
        Log.WriteToStandardError = false;
        Log.AddSink((level, line) =>
        {
            Lines.Add((level, line));
            Logs.Add(line);
        });
    }

    /// <summary>Engine services of the world when the constructor is given none; override to inject resources, stores or a transport.</summary>
    protected virtual EngineServices? Services => null;

    /// <summary>The player that owns the world.</summary>
    public Player Player { get; }

    /// <summary>The headless application host: data directory, identifiers, quit and address requests.</summary>
    public HeadlessApplicationHost Host { get; }

    /// <summary>Every engine log line of this test, with its level.</summary>
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Every engine log line of this test.</summary>
    public List<string> Logs { get; } = new();

    /// <summary>True when some log line contains <paramref name="part"/>.</summary>
    public bool Logged(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>A new root element with a canvas, to build the test's interface on.</summary>
    public static Element CreateCanvas(string name = "canvas")
    {
        var canvas = new Element(name);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>Advances the clock frame by frame, one frame at a time, for <paramref name="seconds"/>.</summary>
    public void Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += OneFrame) Player.Step(OneFrame);
    }

    /// <summary>Presses and releases the pointer at a screen point, a frame each.</summary>
    public void ClickAt(Vector2 point)
    {
        Player.PointerDown(point);
        Player.Step(OneFrame);
        Player.PointerUp(point);
        Player.Step(OneFrame);
    }

    /// <summary>Drags with pointer events from one screen point to another in <paramref name="moves"/> frames, then releases.</summary>
    public void DragBetween(Vector2 from, Vector2 to, int moves, int pointerId = 0)
    {
        Player.PointerDown(from, pointerId);
        Player.Step(OneFrame);
        for (var i = 1; i <= moves; i++)
        {
            Player.PointerMove(Vector2.Lerp(from, to, i / (float)moves), pointerId);
            Player.Step(OneFrame);
        }
        Player.PointerUp(to, pointerId);
        Player.Step(OneFrame);
    }

    /// <summary>Presses escape, the back key, for one frame.</summary>
    public void PressBackKey()
    {
        Player.KeyDown(Key.Escape);
        Player.Step(OneFrame);
    }

    /// <summary>Ends the world.</summary>
    public virtual void Dispose()
    {
        Player.Dispose();
        GC.SuppressFinalize(this);
    }
}
