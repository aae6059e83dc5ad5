using System.Numerics;

namespace Piecefit.Desktop.Input;

/// <summary>
/// Turns the pointers held down each frame into down, move and up events in engine screen space. A
/// press on a letterbox bar is ignored; a pointer pressed on the game area keeps reporting wherever it
/// moves until it is released, so a drag that leaves the area still ends. A pointer that is reported but
/// no longer held (the mouse after its button went up) is released where it is now, after a last move
/// there: the window can hand over the final movement and the release in one frame, and the game must
/// see the piece let go under the pointer, not where it was a frame ago.
/// </summary>
internal sealed class PointerTracker
{
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly HashSet<int> _ignored = new();
    private readonly List<int> _gone = new();

    /// <summary>Ids of the pointers currently held on the game area.</summary>
    public IReadOnlyCollection<int> Held => _down.Keys;

    /// <summary>Compares this frame's contacts with the last frame's and reports the differences.</summary>
    public void Update(IReadOnlyList<PointerContact> contacts, in Letterbox box, IInputTarget target)
    {
        _gone.Clear();
        foreach (var id in _down.Keys)
        {
            var present = false;
            foreach (var c in contacts)
                if (c.Id == id && c.Held) { present = true; break; }
            if (!present) _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            var at = _down[id];
            foreach (var c in contacts)
            {
                if (c.Id != id) continue;
                at = box.WindowToScreen(c.Window);
                if (at != _down[id]) target.PointerMove(at, id);
                break;
            }
            target.PointerUp(at, id);
            _down.Remove(id);
        }
        _ignored.RemoveWhere(id => !contacts.Any(c => c.Id == id && c.Held));

        foreach (var c in contacts)
        {
            if (!c.Held) continue;
            var screen = box.WindowToScreen(c.Window);
            if (_down.TryGetValue(c.Id, out var last))
            {
                if (last == screen) continue;
                target.PointerMove(screen, c.Id);
                _down[c.Id] = screen;
            }
            else if (_ignored.Contains(c.Id))
            {
                // Pressed on a bar: it stays ignored until released, even over the game area.
            }
            else if (box.Contains(c.Window))
            {
                target.PointerDown(screen, c.Id);
                _down[c.Id] = screen;
            }
            else
            {
                _ignored.Add(c.Id);
            }
        }
    }

    /// <summary>Forgets every held pointer without events, after the engine released them itself (focus lost).</summary>
    public void Forget()
    {
        _down.Clear();
        _ignored.Clear();
    }
}
