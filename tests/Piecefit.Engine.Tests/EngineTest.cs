using System.Numerics;

namespace Engine.Tests;

/// <summary>Base of scene tests: a fresh player per test (disposed after it) and a capture of log lines.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(PlayerOptions? options = null)
    {
        Player = new Player(options ?? new PlayerOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        Log.WriteToStandardError = false;
        Log.AddSink((level, line) => Lines.Add((level, line)));
    }

    protected Player Player { get; }

    protected List<(LogLevel Level, string Line)> Lines { get; } = new();

    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public virtual void Dispose() => Player.Dispose();

    protected void Frame(float seconds = 1f / 60f) => Player.Step(seconds);

    /// <summary>A root canvas whose reference resolution equals the screen, so canvas units are pixels.</summary>
    protected Element PixelCanvas(string name = "canvas")
    {
        var root = new Element(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        canvas.Fit();
        return root;
    }

    /// <summary>A child with a raycast image, placed by its lower-left corner in the parent's pixels.</summary>
    protected static Element Box(string name, Element parent, float x, float y, float w, float h)
    {
        var e = new Element(name, parent);
        e.SetAnchors(Vector2.Zero, Vector2.Zero);
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(w, h);
        e.AddComponent<Image>();
        return e;
    }
}
