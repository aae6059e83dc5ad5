namespace Engine;

/// <summary>One alert dialog: title, message and one to three buttons in order.</summary>
/// <param name="Title">The dialog's title line.</param>
/// <param name="Message">The text under the title.</param>
/// <param name="Buttons">The button labels, one to three, in order.</param>
/// <param name="OnButton">Called with the index of the pressed button.</param>
/// <param name="OnDismiss">Called when the dialog is dismissed with the back key instead.</param>
public sealed record DialogRequest(
    string Title,
    string Message,
    IReadOnlyList<string> Buttons,
    Action<int>? OnButton = null,
    Action? OnDismiss = null);

/// <summary>Shows alert dialogs one at a time; callbacks run on the main thread.</summary>
public interface IDialogService
{
    /// <summary>Shows the dialog, or queues it behind the one showing.</summary>
    void Show(DialogRequest request);

    /// <summary>True while a dialog is on screen.</summary>
    bool IsShowing { get; }
}
