using Engine;

namespace QzKit;

/// <summary>
/// The one lifecycle host of all services: it forwards frame, fixed-step, pause, focus and quit events
/// to ordered callback lists. It survives scene loads.
/// </summary>
/// <remarks>
/// A dispatch walks its list by index, re-reading the length at every step, so callbacks added during
/// the walk run in the same walk; removals during a walk leave an empty entry, cleared after the walk.
/// A failing callback is logged and the walk goes on, so one broken service never silences the others.
/// </remarks>
public sealed class MonoEvents : Component
{
    /// <summary>Length of one fixed time step in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    // Keeps a long stall from turning into a burst of fixed steps.
    private const int MaxFixedStepsPerFrame = 16;

    private static MonoEvents? _instance;
    private static int _lastId;

    static MonoEvents() => StaticState.Register(static () => _instance = null);

    private readonly List<Action?> _frame = new();
    private readonly List<Action?> _fixedStep = new();
    private readonly List<Action<bool>?> _pause = new();
    private readonly List<Action<bool>?> _focus = new();
    private readonly List<Action?> _applicationQuit = new();
    private double _fixedAccumulator;

    /// <summary>The host, found in the loaded scenes or created on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static MonoEvents instance
#pragma warning restore IDE1006
    {
        get
        {
            if (_instance.Alive()) return _instance;
            var found = SceneManager.Current.FindObjectOfType<MonoEvents>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }
            var host = new Element("MonoEvents");
            _instance = host.AddComponent<MonoEvents>();
            host.Name = "MonoEvents_" + Interlocked.Increment(ref _lastId).ToString(System.Globalization.CultureInfo.InvariantCulture);
            SceneManager.Current.DontDestroyOnLoad(host);
            return _instance;
        }
    }

    /// <summary>Appends each callback to its list; the same callback may be added twice.</summary>
    public void Sub(Action? frame, Action? fixedStep, Action<bool>? pause, Action<bool>? focus, Action? quit)
    {
        _frame.Add(frame);
        _fixedStep.Add(fixedStep);
        _pause.Add(pause);
        _focus.Add(focus);
        _applicationQuit.Add(quit);
    }

    /// <summary>Removes the first equal entry of each callback from its list, when present.</summary>
    public void Unsub(Action? frame, Action? fixedStep, Action<bool>? pause, Action<bool>? focus, Action? quit)
    {
        ClearFirst(_frame, frame);
        ClearFirst(_fixedStep, fixedStep);
        ClearFirst(_pause, pause);
        ClearFirst(_focus, focus);
        ClearFirst(_applicationQuit, quit);
    }

    /// <summary>Calls every entry of <paramref name="list"/>, then drops its empty entries.</summary>
    public static void TriggerList(List<Action?> list)
    {
        for (var k = 0; k < list.Count; k++)
        {
            var callback = list[k];
            if (callback is null) continue;
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[MonoEvents] callback failed");
            }
        }
        RemoveEmpty(list);
    }

    /// <summary>Calls every entry of <paramref name="list"/> with <paramref name="value"/>, then drops its empty entries.</summary>
    public static void TriggerList(List<Action<bool>?> list, bool value)
    {
        for (var k = 0; k < list.Count; k++)
        {
            var callback = list[k];
            if (callback is null) continue;
            try
            {
                callback(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[MonoEvents] callback failed");
            }
        }
        RemoveEmpty(list);
    }

    protected override void Update()
    {
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            TriggerList(_fixedStep);
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
        TriggerList(_frame);
    }

    protected override void OnApplicationPause(bool paused) => TriggerList(_pause, paused);

    protected override void OnApplicationFocus(bool hasFocus) => TriggerList(_focus, hasFocus);

    protected override void OnApplicationQuit() => TriggerList(_applicationQuit);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static void ClearFirst<TCallback>(List<TCallback?> list, TCallback? callback) where TCallback : Delegate
    {
        if (callback is null) return;
        var at = list.FindIndex(c => c is not null && c.Equals(callback));
        if (at >= 0) list[at] = null;
    }

    private static void RemoveEmpty<TCallback>(List<TCallback?> list) where TCallback : class
    {
        for (var k = list.Count - 1; k >= 0; k--)
            if (list[k] is null) list.RemoveAt(k);
    }
}
