using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// A one-line text field drawn in the game: while it has the focus it takes the typed characters (made
/// upper case, limited to <see cref="allowedCharacters"/> and <see cref="maxLength"/>), Backspace takes
/// the last one away and Ctrl+V pastes the clipboard's text. A caret blinks at the end.
/// </summary>
public sealed class TextField : Component
{
    public Text? text;
    public int maxLength = 20;

    /// <summary>The characters the field takes; any other typed character is left out.</summary>
    public string allowedCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-";

    /// <summary>True while the field takes the keys.</summary>
    public bool focused = true;

    private string value = string.Empty;

    /// <summary>The text typed so far.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = Filter(value ?? string.Empty);
            Show();
        }
    }

    /// <summary>Raised when the text changed by a key.</summary>
    public event Action? Edited;

    protected override void Update()
    {
        if (!focused) return;
        var before = value;
        if (Input.GetKeyDown(Key.V, KeyModifiers.Control)) value = Filter(value + World.Current.Services.Clipboard.GetText());
        else if (Input.GetKeyDown(Key.Backspace) && value.Length > 0) value = value[..^1];
        else if (Input.TypedText.Length > 0) value = Filter(value + Input.TypedText);
        if (value != before) Edited?.Invoke();
        Show();
    }

    private string Filter(string s)
    {
        var kept = new string(s.ToUpperInvariant().Where(c => allowedCharacters.Contains(c)).ToArray());
        return kept.Length > maxLength ? kept[..maxLength] : kept;
    }

    private void Show()
    {
        if (text is null) return;
        // The caret blinks twice a second, on unscaled time so a paused game still shows where typing goes.
        var caret = focused && ((int)(Time.UnscaledTime * 2f) % 2 == 0) ? "_" : " ";
        var shown = value + caret;
        if (text.Value != shown) text.Value = shown;
    }
}
