using Engine;

namespace QzKit;

/// <summary>
/// The local ad services' dispatcher: runs queued answers on the main thread once their unscaled delay
/// has passed, and never in the frame that queued them, as the vendors' main-thread dispatch does.
/// </summary>
public sealed class LocalAdScheduler : Component
{
    private readonly List<(double Due, int Frame, Action Action)> _pending = new();

    /// <summary>The scheduler of the running world, created on first use; it survives scene loads.</summary>
    public static LocalAdScheduler Current
    {
        get
        {
            var found = SceneManager.Current.FindObjectOfType<LocalAdScheduler>();
            if (found is not null) return found;
            var host = new Element("[_] LocalAdScheduler");
            SceneManager.Current.DontDestroyOnLoad(host);
            return host.AddComponent<LocalAdScheduler>();
        }
    }

    /// <summary>Answers still waiting.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of unscaled time, at the earliest next frame.</summary>
    public void After(float seconds, Action action) =>
        _pending.Add((Time.UnscaledTime + Math.Max(0f, seconds), Time.FrameCount, action));

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        var now = Time.UnscaledTime;
        var frame = Time.FrameCount;
        // Taken out before running: an answer may queue the next one (a reload after a display).
        var due = _pending.Where(p => p.Frame < frame && p.Due <= now).ToList();
        if (due.Count == 0) return;
        foreach (var p in due) _pending.Remove(p);
        foreach (var p in due.OrderBy(p => p.Due))
        {
            try
            {
                p.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[LocalAdScheduler] an ad callback failed");
            }
        }
    }
}
