using Engine;
using QzKit;

namespace Vorn;

/// <summary>
/// A string-keyed event bus. Every event id declares the exact types of its data items; an event with
/// wrong data is logged and not delivered. Events sent before the first frame wait in a queue, so screens
/// that register while the scene is being built still hear them.
/// </summary>
public abstract class EventManager<T> : SingletonComponent<T> where T : EventManager<T>
{
    protected Dictionary<string, List<System.Type>> eventDataTypes = new();
    protected readonly Dictionary<string, List<Action<string, object[]>>> eventHandlers = new();
    protected readonly List<EarlyEvent> earlyEvents = new();
    protected bool updateLoopStarted;

    /// <summary>The data types each event id carries, in order.</summary>
    protected abstract Dictionary<string, List<System.Type>> GetEventDataTypes();

    protected override void Awake()
    {
        base.Awake();
        eventDataTypes = GetEventDataTypes();
    }

    protected override void Update()
    {
        if (updateLoopStarted) return;
        updateLoopStarted = true;
        var queued = earlyEvents.ToArray();
        earlyEvents.Clear();
        foreach (var e in queued) Dispatch(e.eventId, e.data);
    }

    /// <summary>Adds a handler for the event id, after those already registered.</summary>
    public void RegisterEventHandler(string eventId, Action<string, object[]> handler)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list)) eventHandlers[eventId] = list = new List<Action<string, object[]>>();
        list.Add(handler);
    }

    /// <summary>Removes a handler of the event id, if it is registered.</summary>
    public void UnRegisterEventHandler(string eventId, Action<string, object[]> handler)
    {
        if (eventHandlers.TryGetValue(eventId, out var list)) list.Remove(handler);
    }

    /// <summary>
    /// Delivers the event to its handlers now, or queues it when the frame loop has not started. An event
    /// nobody listens to is dropped, as is one whose data does not match its declared types.
    /// </summary>
    public void SendEvent(string eventId, params object[] data)
    {
        data ??= Array.Empty<object>();
        if (!eventHandlers.ContainsKey(eventId)) return;
        if (!CheckEventData(eventId, data)) return;
        if (updateLoopStarted) Dispatch(eventId, data);
        else earlyEvents.Add(new EarlyEvent(eventId, data));
    }

    private void Dispatch(string eventId, object[] data)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list)) return;
        foreach (var handler in list.ToArray()) handler(eventId, data);
    }

    private bool CheckEventData(string eventId, object[] data)
    {
        if (!eventDataTypes.TryGetValue(eventId, out var types))
        {
            Log.Error("[EventManager] Event Id does not exists in the data types dictionary, eventId: " + eventId);
            return false;
        }
        if (data.Length != types.Count)
        {
            Log.Error("[EventManager] Number of data items does not match number of types the event is expecting, eventId: " + eventId);
            return false;
        }
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i]?.GetType() != types[i])
            {
                Log.Error("[EventManager] Mismatched data type for event, eventId: " + eventId);
                return false;
            }
        }
        return true;
    }
}
