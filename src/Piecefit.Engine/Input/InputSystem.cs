using System.Numerics;

namespace Engine;

/// <summary>
/// Turns raw pointer and key events into handler calls, once per frame at the input step. A press goes
/// to the first pointer-down (or else click) handler above the top-most hit; moving past
/// <see cref="DragThreshold"/> starts a drag on the first drag handler above the hit, which cancels the
/// press when it is another element; a release over the pressed element's click handler clicks it.
/// Several pointers are tracked apart by id. The mouse also hovers: its position without a press moves
/// the hover between elements (enter and exit handlers), its right button clicks what lies under it,
/// and its wheel goes to the first scroll handler above the hit.
/// </summary>
internal sealed class InputSystem
{
    private enum Kind { Down, Move, Up, Hover, SecondaryClick, Scroll }

    private readonly record struct RawEvent(Kind Kind, int PointerId, Vector2 Position, Vector2 Delta = default);

    private readonly World _world;
    private readonly List<RawEvent> _queue = new();
    private readonly List<(Key Key, KeyModifiers Modifiers)> _keyQueue = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly Dictionary<int, Vector2> _pointersDown = new();
    private Element? _hovered;

    public InputSystem(World world) => _world = world;

    /// <summary>Movement in screen pixels before a press becomes a drag.</summary>
    public float DragThreshold = 10f;

    public bool PointerEventsEnabled = true;

    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>
    /// Layers that take the back key before the game sees it (a platform sheet over the game), newest
    /// first: the first that returns true has handled it, and the key is not down this frame.
    /// </summary>
    public List<Func<bool>> BackKeyHandlers { get; } = new();

    /// <summary>This frame's key presses with the modifiers held at each.</summary>
    public HashSet<(Key, KeyModifiers)> KeyPresses { get; } = new();

    /// <summary>This frame's typed text.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public IReadOnlyDictionary<int, Vector2> PointersDownView => _pointersDown;

    public void QueuePointerDown(int id, Vector2 position) => _queue.Add(new RawEvent(Kind.Down, id, position));

    public void QueuePointerMove(int id, Vector2 position) => _queue.Add(new RawEvent(Kind.Move, id, position));

    public void QueuePointerUp(int id, Vector2 position) => _queue.Add(new RawEvent(Kind.Up, id, position));

    public void QueuePointerHover(Vector2 position) => _queue.Add(new RawEvent(Kind.Hover, 0, position));

    public void QueueSecondaryClick(Vector2 position) => _queue.Add(new RawEvent(Kind.SecondaryClick, 0, position));

    public void QueueScroll(Vector2 position, Vector2 wheel) => _queue.Add(new RawEvent(Kind.Scroll, 0, position, wheel));

    public void QueueKeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) => _keyQueue.Add((key, modifiers));

    /// <summary>Takes a key's presses out of this frame's state.</summary>
    public void Consume(Key key)
    {
        KeysDown.Remove(key);
        KeyPresses.RemoveWhere(p => p.Item1 == key);
    }

    /// <summary>Queues typed characters; control characters are left out, a text field takes none.</summary>
    public void QueueText(string text)
    {
        foreach (var c in text)
            if (!char.IsControl(c)) _typed.Append(c);
    }

    private bool BackKeyTaken()
    {
        for (var i = BackKeyHandlers.Count - 1; i >= 0; i--)
        {
            try
            {
                if (BackKeyHandlers[i]()) return true;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Input] back key handler failed");
            }
        }
        return false;
    }

    /// <summary>The input step of the frame.</summary>
    public void Process()
    {
        KeysDown.Clear();
        KeyPresses.Clear();
        foreach (var k in _keyQueue)
        {
            if (k.Key == Key.Escape && BackKeyTaken()) continue;
            KeysDown.Add(k.Key);
            KeyPresses.Add(k);
        }
        _keyQueue.Clear();
        TypedText = _typed.ToString();
        _typed.Clear();

        var events = _queue.ToArray();
        _queue.Clear();
        foreach (var ev in events)
        {
            switch (ev.Kind)
            {
                case Kind.Down: Down(ev.PointerId, ev.Position); break;
                case Kind.Move: Move(ev.PointerId, ev.Position); break;
                case Kind.Up: Up(ev.PointerId, ev.Position); break;
                case Kind.Hover: Hover(ev.Position); break;
                case Kind.SecondaryClick: SecondaryClick(ev.Position); break;
                case Kind.Scroll: Scroll(ev.Position, ev.Delta); break;
            }
        }
    }

    private void Down(int id, Vector2 pos)
    {
        if (_pointers.ContainsKey(id)) Up(id, pos);
        _pointersDown[id] = pos;
        var data = new PointerEventData(id) { Position = pos, PressPosition = pos, EligibleForClick = true };
        _pointers[id] = data;
        if (!PointerEventsEnabled) return;

        var hit = Raycaster.Raycast(pos);
        data.CurrentTarget = hit?.Graphic.Element;
        if (hit is null) return;

        var target = hit.Value.Graphic.Element;
        var press = FindHandler<IPointerDownHandler>(target);
        if (press is not null) Execute<IPointerDownHandler>(press, h => h.OnPointerDown(data));
        press ??= FindHandler<IPointerClickHandler>(target);
        data.PointerPress = press;

        data.PointerDrag = FindHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move(int id, Vector2 pos)
    {
        if (!_pointers.TryGetValue(id, out var data)) return;
        _pointersDown[id] = pos;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (!PointerEventsEnabled || data.PointerDrag is null) return;

        if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Up(int id, Vector2 pos)
    {
        if (!_pointers.Remove(id, out var data)) return;
        _pointersDown.Remove(id);
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (!PointerEventsEnabled) return;

        var hit = Raycaster.Raycast(pos);
        data.CurrentTarget = hit?.Graphic.Element;

        if (data.PointerPress is not null)
        {
            Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            var clickUnder = data.CurrentTarget is null ? null : FindHandler<IPointerClickHandler>(data.CurrentTarget);
            if (data.EligibleForClick && clickUnder == data.PointerPress)
                Execute<IPointerClickHandler>(clickUnder, h => h.OnPointerClick(data));
        }
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
    }

    private void Hover(Vector2 pos)
    {
        var hit = PointerEventsEnabled ? Raycaster.Raycast(pos) : null;
        var now = hit is null ? null : FindHandler<IPointerEnterHandler>(hit.Value.Graphic.Element);
        if (_hovered is not null && (_hovered.IsDestroyed || !_hovered.ActiveInHierarchy)) _hovered = null;
        if (now == _hovered) return;
        var data = new PointerEventData(0) { Position = pos, CurrentTarget = hit?.Graphic.Element };
        if (_hovered is not null) Execute<IPointerExitHandler>(_hovered, h => h.OnPointerExit(data));
        _hovered = now;
        if (now is not null) Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
    }

    private void SecondaryClick(Vector2 pos)
    {
        if (!PointerEventsEnabled || Raycaster.Raycast(pos) is not { } hit) return;
        var handler = FindHandler<ISecondaryClickHandler>(hit.Graphic.Element);
        if (handler is null) return;
        var data = new PointerEventData(0) { Position = pos, PressPosition = pos, CurrentTarget = hit.Graphic.Element };
        Execute<ISecondaryClickHandler>(handler, h => h.OnSecondaryClick(data));
    }

    private void Scroll(Vector2 pos, Vector2 wheel)
    {
        if (!PointerEventsEnabled || wheel == Vector2.Zero || Raycaster.Raycast(pos) is not { } hit) return;
        var handler = FindHandler<IScrollHandler>(hit.Graphic.Element);
        if (handler is null) return;
        var data = new PointerEventData(0) { Position = pos, ScrollDelta = wheel, CurrentTarget = hit.Graphic.Element };
        Execute<IScrollHandler>(handler, h => h.OnScroll(data));
    }

    /// <summary>
    /// Releases every pointer without clicking, as when the window loses the focus: pressed elements
    /// get their pointer-up and drags end where the pointer last was.
    /// </summary>
    public void CancelAll()
    {
        foreach (var id in _pointers.Keys.ToArray())
        {
            var data = _pointers[id];
            data.EligibleForClick = false;
            Up(id, data.Position);
        }
        _queue.Clear();
    }

    /// <summary>The first element at or above <paramref name="from"/> with an enabled handler of type T.</summary>
    internal static Element? FindHandler<T>(Element from) where T : class
    {
        for (var e = from; e is not null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is T && c.IsActiveAndEnabled) return e;
        return null;
    }

    private void Execute<T>(Element element, Action<T> call) where T : class
    {
        foreach (var c in element.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            _world.Hooks.Run(() => call(handler), $"{typeof(T).Name} on '{element.Name}'");
        }
    }
}
