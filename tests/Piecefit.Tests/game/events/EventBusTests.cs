/*
 * Checks how GameEventManager passes events to its handlers, in a bare headless scene with nothing
 * else in it. The first frame is the turning point: events sent before it wait and go out on it,
 * later ones reach their handlers inside SendEvent. Tests that are not about the waiting therefore
 * step one frame before they send. The rest covers data that does not fit an event, and the order
 * and removal of handlers.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Events;

public class EventBusTests
{
    /// <summary>
    /// One handler writes everything to one list, so the order across different events can be read
    /// from it.
    /// </summary>
    private sealed class Scene : HeadlessScene
    {
        public GameEventManager Events { get; }
        public List<(string Id, object[] Data)> Heard { get; } = new();

        public Scene() : base(540, 960) => Events = new Element("events").AddComponent<GameEventManager>();

        public void Handler(string id, object[] data) => Heard.Add((id, data));
    }

    [Fact]
    public void Events_sent_before_the_first_frame_are_delivered_on_it_in_order()
    {
        using var s = new Scene();
        // Registered in the opposite order to the sending below, so the order heard can only be
        // that of sending.
        s.Events.RegisterEventHandler(GameEventManager.LevelStartedEventId, s.Handler);
        s.Events.RegisterEventHandler(GameEventManager.PackSelectedEventId, s.Handler);
        var pack = new PackInfo();
        s.Events.SendEvent(GameEventManager.PackSelectedEventId, pack);
        s.Events.SendEvent(GameEventManager.LevelStartedEventId);
        // No handler yet at sending time: lost, even though one registers before the first frame.
        s.Events.SendEvent(GameEventManager.BundleSelectedEventId, new BundleInfo());
        s.Events.RegisterEventHandler(GameEventManager.BundleSelectedEventId, s.Handler);
        Assert.Empty(s.Heard);

        s.Player.Step(1f / 60f);
        Assert.Equal(new[] { GameEventManager.PackSelectedEventId, GameEventManager.LevelStartedEventId }, s.Heard.Select(h => h.Id));
        Assert.Same(pack, s.Heard[0].Data[0]);

        // No step follows: after the first frame the event is heard at once, making 3 with the two
        // that waited.
        s.Events.SendEvent(GameEventManager.LevelStartedEventId);
        Assert.Equal(3, s.Heard.Count);
    }

    /// <summary>
    /// In turn: an id that is not known, too little data, data of the wrong type, and data for an
    /// event that takes none.
    /// </summary>
    public static TheoryData<string, object[], string> BadEvents => new()
    {
        { "Unknown", Array.Empty<object>(), "[EventManager] Event Id does not exists in the data types dictionary, eventId: Unknown" },
        { GameEventManager.PackSelectedEventId, Array.Empty<object>(), "[EventManager] Number of data items does not match number of types the event is expecting, eventId: PackSelected" },
        { GameEventManager.PackSelectedEventId, new object[] { new BundleInfo() }, "[EventManager] Mismatched data type for event, eventId: PackSelected" },
        { GameEventManager.LevelStartedEventId, new object[] { 1 }, "[EventManager] Number of data items does not match number of types the event is expecting, eventId: LevelStarted" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void Events_with_wrong_data_are_logged_and_not_delivered(string id, object[] data, string line)
    {
        using var s = new Scene();
        // Without this frame the event might merely be waiting, and the empty list would prove
        // nothing.
        s.Player.Step(1f / 60f);
        // A handler is registered even for the unknown id, so that a missing handler cannot
        // explain the silence.
        s.Events.RegisterEventHandler(id, s.Handler);
        s.Events.SendEvent(id, data);
        Assert.Empty(s.Heard);
        Assert.Contains(line, s.Logs);
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_can_be_removed()
    {
        using var s = new Scene();
        s.Player.Step(1f / 60f);
        var order = new List<int>();
        // Named local functions, because removal has to pass a delegate equal to the registered
        // one; a lambda written out twice would not be.
        void First(string id, object[] d) => order.Add(1);
        void Second(string id, object[] d) => order.Add(2);
        s.Events.RegisterEventHandler(GameEventManager.LevelStartedEventId, First);
        s.Events.RegisterEventHandler(GameEventManager.LevelStartedEventId, Second);
        s.Events.SendEvent(GameEventManager.LevelStartedEventId);
        s.Events.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, First);
        s.Events.SendEvent(GameEventManager.LevelStartedEventId);
        // The first event gives 1, 2; the second, with First removed, adds only 2.
        Assert.Equal(new[] { 1, 2, 2 }, order);
    }
}
