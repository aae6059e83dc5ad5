namespace Vorn;

/// <summary>An event sent before the first frame, delivered once the frame loop runs.</summary>
public sealed class EarlyEvent
{
    public string eventId;
    public object[] data;

    /// <summary>Keeps an event for later delivery.</summary>
    public EarlyEvent(string eventId, object[] data)
    {
        this.eventId = eventId;
        this.data = data;
    }
}
