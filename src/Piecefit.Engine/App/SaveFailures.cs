namespace Engine;

/// <summary>
/// Keeps count of saves that failed in this run (the game's save file, the preference file). The first
/// failure tells the player at once in a dialog, with the reason and the data directory, so a session
/// whose progress is being lost is never played to its end in silence; the host reads
/// <see cref="Any"/> at exit to end with a failure code.
/// </summary>
public sealed class SaveFailures
{
    /// <summary>The dialog's title; its message starts the same way.</summary>
    public const string Title = "Progress cannot be saved";

    private readonly EngineServices _services;

    internal SaveFailures(EngineServices services) => _services = services;

    /// <summary>How many saves failed in this run.</summary>
    public int Count { get; private set; }

    /// <summary>True once any save failed.</summary>
    public bool Any => Count > 0;

    /// <summary>Why the first save failed, or null.</summary>
    public string? FirstReason { get; private set; }

    /// <summary>Records a failed save; the first one shows the dialog. Callers have logged the details already.</summary>
    public void Report(string reason)
    {
        Count++;
        if (Count > 1) return;
        FirstReason = reason;
        var message = $"{Title}: {reason}\nData directory: {_services.App.PersistentDataPath}";
        try
        {
            _services.Dialogs.Show(new DialogRequest(Title, message, new[] { "OK" }));
        }
        catch (Exception ex)
        {
            // Telling the player must never be what ends the session.
            Log.Exception(ex, "[SaveFailures] Report | the dialog could not be shown");
        }
    }
}
