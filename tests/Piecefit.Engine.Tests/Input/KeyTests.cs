/*
 * Checks what components read from keyboard input during Update. Each test reports keys or text to
 * the player and then calls Frame, in which every Reader adds what it sees to its own list. The
 * order of the checks in Reader.Update therefore sets the order of the expected entries.
 */
namespace Engine.Tests.Input;

public sealed class KeyTests : EngineTest
{
    private sealed class Reader : Component
    {
        public readonly List<string> Seen = new();
        public bool Consume;

        protected internal override void Update()
        {
            // With Control and Shift held this does not match, because the modifiers must be
            // exactly the ones given. The overload without modifiers matches whatever is held.
            if (Engine.Input.GetKeyDown(Key.Z, KeyModifiers.Control)) Seen.Add("ctrl+z");
            if (Engine.Input.GetKeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift)) Seen.Add("ctrl+shift+z");
            if (Engine.Input.GetKeyDown(Key.Z)) Seen.Add("z any");
            if (Engine.Input.TypedText.Length > 0) Seen.Add("typed " + Engine.Input.TypedText);
            if (Consume && Engine.Input.GetKeyDown(Key.Enter))
            {
                Seen.Add("enter, consumed");
                Engine.Input.ConsumeKey(Key.Enter);
            }
            else if (Engine.Input.GetKeyDown(Key.Enter)) Seen.Add("enter");
        }
    }

    [Fact]
    public void A_key_is_matched_with_exactly_its_modifiers_and_typed_text_comes_without_control_characters()
    {
        var r = new Element("r").AddComponent<Reader>();
        Player.KeyDown(Key.Z, KeyModifiers.Control | KeyModifiers.Shift);
        Player.TypeText("ab\u0008\tc");
        Frame();
        Assert.Equal(new[] { "ctrl+shift+z", "z any", "typed abc" }, r.Seen);
        r.Seen.Clear();
        // A second frame without new input shows that key presses and typed text last for one
        // frame.
        Frame();
        Assert.Empty(r.Seen);
    }

    [Fact]
    public void A_consumed_key_is_not_seen_by_later_readers_of_the_same_frame()
    {
        // Created first, so it updates first. Consuming the key hides it only from readers that
        // update afterwards.
        var first = new Element("first").AddComponent<Reader>();
        first.Consume = true;
        var second = new Element("second").AddComponent<Reader>();
        Player.KeyDown(Key.Enter);
        Frame();
        Assert.Equal(new[] { "enter, consumed" }, first.Seen);
        Assert.Empty(second.Seen);
    }
}
