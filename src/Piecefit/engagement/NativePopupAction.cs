namespace QzKit;

/// <summary>One button of a custom native dialog: its label and what pressing it does.</summary>
public sealed class NativePopupAction
{
    /// <summary>A button labelled <paramref name="text"/> that runs <paramref name="action"/>.</summary>
    public NativePopupAction(string text, Action? action)
    {
        this.text = text ?? string.Empty;
        this.action = action;
    }

#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>The button's label.</summary>
    public string text { get; }

    /// <summary>Runs when the button is pressed; may be empty.</summary>
    public Action? action { get; }
#pragma warning restore IDE1006
}
