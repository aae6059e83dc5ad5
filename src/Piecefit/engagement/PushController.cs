using Engine;

namespace QzKit;

/// <summary>
/// The reminder service: the series is scheduled when the game loses the focus and removed when it
/// returns. On the desktop, closing the window while focused schedules it too, so the reminders still come.
/// </summary>
public sealed class PushController : SingletonMonoless<PushController>
{
    private PushControllerAndroid? _push;

    /// <summary>The platform variant.</summary>
    public IPushController? Push => _push;

    protected override void OnCreate()
    {
        _push = new PushControllerAndroid();
        _push.Initialize();
    }

    protected override void OnFocusChanged(bool focus)
    {
        if (_push is null) return;
        if (focus) _push.Clean();
        else _push.Schedulle();
    }

    protected override void OnQuit()
    {
        if (_push is null) return;
        if (!_push.IsScheduled) _push.Schedulle();
        if (EngagementPlatform.Notifications is DesktopNotifications desktop) desktop.StartNotifierIfPending();
    }

    protected override void OnDispose() => _push?.Dispose();
}
