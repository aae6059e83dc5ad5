namespace Engine;

/// <summary>
/// Keeps the components that take part in frames: those waiting for their start hook, and the started
/// ones that receive frame updates, in the order they were enabled. Components enabled or disabled during
/// a pass are taken in or left out from the next pass on.
/// </summary>
internal sealed class FrameScheduler
{
    private readonly List<Component?> _live = new();
    private readonly List<Component> _pendingStart = new();
    private int _holes;

    public void Register(Component c)
    {
        if (!c.Started)
        {
            if (!c.PendingStart)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
            return;
        }
        if (c.UpdateSlot >= 0) return;
        c.UpdateSlot = _live.Count;
        _live.Add(c);
    }

    public void Unregister(Component c)
    {
        if (c.UpdateSlot < 0) return;
        _live[c.UpdateSlot] = null;
        c.UpdateSlot = -1;
        _holes++;
    }

    /// <summary>Runs start hooks of every component waiting for one, including those created by start hooks.</summary>
    public void RunStarts(HookInvoker hooks)
    {
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                c.PendingStart = false;
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                hooks.Call(c, static x => x.Start(), "Start");
                if (c.IsActiveAndEnabled && c.OnEnableCalled) Register(c);
            }
        }
    }

    /// <summary>Calls a hook on every started, enabled, live component, in enable order.</summary>
    public void ForEachLive(HookInvoker hooks, Action<Component> hook, string hookName)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (c is null || !c.IsActiveAndEnabled) continue;
            hooks.Call(c, hook, hookName);
        }
        Compact();
    }

    /// <summary>Every enabled, live component, started or not (for focus, pause and quit).</summary>
    public List<Component> SnapshotAll()
    {
        var all = new List<Component>(_live.Count + _pendingStart.Count);
        foreach (var c in _live)
            if (c is not null && c.IsActiveAndEnabled) all.Add(c);
        foreach (var c in _pendingStart)
            if (c.IsActiveAndEnabled) all.Add(c);
        return all;
    }

    private void Compact()
    {
        if (_holes < 32 || _holes * 2 < _live.Count) return;
        var w = 0;
        for (var r = 0; r < _live.Count; r++)
        {
            var c = _live[r];
            if (c is null) continue;
            c.UpdateSlot = w;
            _live[w++] = c;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }
}
