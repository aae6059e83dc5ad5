namespace Engine;

/// <summary>Dialogs without a screen: tests read what is showing and press its buttons.</summary>
public sealed class ScriptedDialogService : IDialogService
{
    private readonly Queue<DialogRequest> _queue = new();

    /// <summary>The dialog on screen, or null.</summary>
    public DialogRequest? Current { get; private set; }

    /// <summary>Every dialog ever shown, in order.</summary>
    public List<DialogRequest> Shown { get; } = new();

    /// <inheritdoc />
    public bool IsShowing => Current is not null;

    /// <inheritdoc />
    public void Show(DialogRequest request)
    {
        if (request.Buttons.Count is < 1 or > 3) throw new ArgumentException("A dialog has one to three buttons.", nameof(request));
        if (Current is null) Present(request);
        else _queue.Enqueue(request);
    }

    /// <summary>Presses a button of the dialog on screen.</summary>
    public void Press(int index)
    {
        var d = Current ?? throw new InvalidOperationException("No dialog is showing.");
        Close();
        d.OnButton?.Invoke(index);
    }

    /// <summary>Dismisses the dialog on screen, as the back key does.</summary>
    public void Dismiss()
    {
        var d = Current ?? throw new InvalidOperationException("No dialog is showing.");
        Close();
        d.OnDismiss?.Invoke();
    }

    private void Present(DialogRequest r)
    {
        Current = r;
        Shown.Add(r);
    }

    private void Close()
    {
        Current = null;
        if (_queue.Count > 0) Present(_queue.Dequeue());
    }
}
