using Engine;

namespace Piecefit.Desktop.Dialogs;

/// <summary>
/// The platform's alert dialogs, drawn in the game's own UI above everything: title, message and one
/// to three buttons in order. One shows at a time; later requests wait in order. The back key
/// dismisses the dialog on screen and runs its dismissal callback instead of a button's.
/// </summary>
public sealed class InGameDialogService : IDialogService
{
    private readonly Queue<DialogRequest> _queue = new();
    private DialogView? _view;

    /// <summary>The dialog on screen, or null.</summary>
    public DialogRequest? Current { get; private set; }

    /// <summary>The elements of the dialog on screen, for tests and the demo.</summary>
    public Element? CurrentView => _view?.Root;

    public bool IsShowing => Current is not null;

    /// <summary>Number of dialogs waiting behind the one on screen.</summary>
    public int Waiting => _queue.Count;

    public void Show(DialogRequest request)
    {
        var r = Sanitize(request);
        if (Current is null) Present(r);
        else _queue.Enqueue(r);
    }

    /// <summary>
    /// Offers the back key: when a dialog is on screen it is dismissed at the start of the next frame and
    /// the key is taken (the game does not see it). False when no dialog is showing.
    /// </summary>
    public bool HandleBackKey()
    {
        if (Current is not { } showing) return false;
        World.Current.Post(() =>
        {
            if (ReferenceEquals(Current, showing)) Dismiss();
        });
        return true;
    }

    /// <summary>Dismisses the dialog on screen, as the back key does.</summary>
    public void Dismiss()
    {
        if (Current is not { } d) return;
        Close();
        Run(() => d.OnDismiss?.Invoke(), d, "dismiss");
    }

    /// <summary>Presses a button of the dialog on screen, as a click on it does.</summary>
    public void Press(int index)
    {
        if (Current is not { } d || index < 0 || index >= d.Buttons.Count) return;
        Close();
        Run(() => d.OnButton?.Invoke(index), d, $"button {index}");
    }

    private void Present(DialogRequest r)
    {
        if (!World.HasCurrent)
        {
            Log.Error($"[Dialogs] '{r.Title}' cannot be shown: no game is running");
            return;
        }
        Current = r;
        _view = DialogView.Build(r, Press);
    }

    private void Close()
    {
        _view?.Remove();
        _view = null;
        Current = null;
        if (_queue.Count > 0) Present(_queue.Dequeue());
    }

    private static void Run(Action callback, DialogRequest d, string what)
    {
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, $"[Dialogs] '{d.Title}' {what} callback"); }
    }

    /// <summary>A request fit to show: texts never null, one to three buttons (extra ones dropped, none becomes "OK").</summary>
    internal static DialogRequest Sanitize(DialogRequest r)
    {
        var buttons = (r.Buttons ?? Array.Empty<string>()).Select(b => b ?? string.Empty).ToList();
        if (buttons.Count == 0)
        {
            Log.Error($"[Dialogs] '{r.Title}' has no buttons; an \"OK\" button is shown so it can be closed");
            buttons.Add("OK");
        }
        else if (buttons.Count > 3)
        {
            Log.Warning($"[Dialogs] '{r.Title}' has {buttons.Count} buttons; only the first three are shown");
            buttons = buttons.Take(3).ToList();
        }
        return r with { Title = r.Title ?? string.Empty, Message = r.Message ?? string.Empty, Buttons = buttons };
    }
}
