namespace QzKit;

/// <summary>Starts the detached process that shows scheduled notifications while the game is closed.</summary>
public interface INotifierLauncher
{
    /// <summary>Starts the notifier unless the one this launcher started is still running; the notifier keeps one instance itself.</summary>
    void EnsureRunning();
}
