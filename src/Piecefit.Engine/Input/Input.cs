using System.Numerics;

namespace Engine;

/// <summary>Per-frame input state of the running world.</summary>
public static class Input
{
    /// <summary>True during the frame in which the key went down.</summary>
    public static bool GetKeyDown(Key key) => World.Current.Input.KeysDown.Contains(key);

    /// <summary>True during the frame in which the key went down with exactly these modifiers held.</summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) => World.Current.Input.KeyPresses.Contains((key, modifiers));

    /// <summary>
    /// Marks a key press of this frame as handled: later readers in the same frame no longer see it, so
    /// the Enter that presses a button does not also act on the screen that button opens.
    /// </summary>
    public static void ConsumeKey(Key key) => World.Current.Input.Consume(key);

    /// <summary>The text typed during this frame, in order (printable characters only).</summary>
    public static string TypedText => World.Current.Input.TypedText;

    /// <summary>True during the frame in which the back key (escape) went down.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>
    /// Lets <paramref name="handler"/> take the back key before the game sees it, at the input step of each
    /// frame, ahead of every handler added before it; returning true keeps the key from
    /// <see cref="BackPressed"/> for that frame.
    /// </summary>
    public static void AddBackKeyHandler(Func<bool> handler) => World.Current.Input.BackKeyHandlers.Add(handler);

    /// <summary>Stops <paramref name="handler"/> taking the back key.</summary>
    public static void RemoveBackKeyHandler(Func<bool> handler) => World.Current.Input.BackKeyHandlers.Remove(handler);

    /// <summary>Pointers currently down, by id, with their positions.</summary>
    public static IReadOnlyDictionary<int, Vector2> PointersDown => World.Current.Input.PointersDownView;

    /// <summary>Number of pointers currently down.</summary>
    public static int TouchCount => World.Current.Input.PointersDownView.Count;

    /// <summary>Whether pointer events reach handlers; key state is kept either way.</summary>
    public static bool PointerEventsEnabled
    {
        get => World.Current.Input.PointerEventsEnabled;
        set => World.Current.Input.PointerEventsEnabled = value;
    }
}
