using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// The platform's alert dialogs, one at a time. A dialog asked for while none is on screen, and more than
/// <see cref="TIME_DELAY"/> after the last one appeared or closed, shows at once; any other waits in a
/// first-in, first-out queue. <see cref="isShowingNow"/> stays true from a show until
/// <see cref="TIME_DELAY"/> after the close, so other services can keep their own prompts off a dialog.
/// </summary>
/// <remarks>
/// Every time here is unscaled: an ad break freezes game time, and a dialog must still close and the next
/// one come. Every button press and dismissal runs the caller's action and then the hide step, even when
/// the action throws (the exception is logged): otherwise the flag would stay up and every later dialog,
/// and every check that waits for the flag, would wait for ever.
/// </remarks>
public sealed class MobileNativePopupsController
{
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    /// <summary>Seconds between a close and the next show, and between two queue checks.</summary>
    public const float TIME_DELAY = 0.3f;
#pragma warning restore IDE1006

    /// <summary>The text logged when the rate dialog is dismissed.</summary>
    public const string RateDismissedLine = "rate us dialog dismissed!";

    /// <summary>The most buttons a platform alert shows.</summary>
    public const int MaxButtons = 3;

    private static MobileNativePopupsController? _instance;
    private static bool _isShowingNow;

    static MobileNativePopupsController() => StaticState.Register(static () =>
    {
        _instance = null;
        _isShowingNow = false;
    });

    private readonly Queue<Action> _msgQueue = new();

    /// <summary>The one controller, made on first use.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static MobileNativePopupsController instance => _instance ??= new MobileNativePopupsController();

    /// <summary>True from a show until <see cref="TIME_DELAY"/> after its close.</summary>
    public static bool isShowingNow => _isShowingNow;

    /// <summary>Deferred show actions, oldest first.</summary>
    public IReadOnlyCollection<Action> msgQueue => _msgQueue;

    /// <summary>Unscaled time of the last show or hide; far in the past at first, so the first dialog shows at once.</summary>
    public float timeShow { get; private set; } = -1000f;

    /// <summary>The store page of this application, which the rate button opens.</summary>
    public static string appLink => StorePage.Url(Application.Identifier);
#pragma warning restore IDE1006

    /// <summary>A dialog with one button; dismissing it runs <paramref name="onDismiss"/>.</summary>
    public void ShowMessage(string title, string message, string btText, Action? onAction, Action? onDismiss) =>
        Enqueue(() => Present(title, message, new[] { btText }, new[] { onAction }, onDismiss));

    /// <summary>A dialog with two buttons in this order; dismissing it runs <paramref name="onDismiss"/>.</summary>
    public void ShowDialog(string title, string message, string btOne, string btTwo, Action? onActionFirst, Action? onActionSecond, Action? onDismiss) =>
        Enqueue(() => Present(title, message, new[] { btOne, btTwo }, new[] { onActionFirst, onActionSecond }, onDismiss));

    /// <summary>
    /// A dialog with one button per action in array order. A platform alert holds at most three buttons:
    /// further ones are left off and logged. With none, the dialog gets one "OK" that only closes it.
    /// </summary>
    public void ShowCustom(string title, string message, NativePopupAction[]? actions, Action? onDismiss)
    {
        var list = (actions ?? Array.Empty<NativePopupAction>()).Where(a => a is not null).ToList();
        if (list.Count > MaxButtons)
        {
            QzLogger.Log($"[NativePopups] '{title}' has {list.Count} buttons; a platform alert shows the first {MaxButtons}", false, true);
            list = list.Take(MaxButtons).ToList();
        }
        if (list.Count == 0) list.Add(new NativePopupAction("OK", null));
        Enqueue(() => Present(title, message, list.Select(a => a.text).ToArray(), list.Select(a => a.action).ToArray(), onDismiss));
    }

    /// <summary>
    /// The rate dialog: rate (opens <see cref="appLink"/>, then <paramref name="onRate"/>), decline and
    /// remind later. Dismissing it only logs <see cref="RateDismissedLine"/>.
    /// </summary>
    public void ShowRate(string title, string message, string btRate, string btCancell, string btLater, Action? onRate, Action? onCancelled, Action? onLater)
    {
        void Rate()
        {
            Application.OpenUrl(appLink);
            onRate?.Invoke();
        }
        Enqueue(() => Present(title, message, new[] { btRate, btCancell, btLater }, new Action?[] { Rate, onCancelled, onLater },
            static () => QzLogger.Log(RateDismissedLine)));
    }

    /// <summary>Shows <paramref name="show"/> now when no dialog is up and the pause since the last one is over, else queues it.</summary>
    public void Enqueue(Action show)
    {
        if (!_isShowingNow && Now - timeShow >= TIME_DELAY - Tolerance)
        {
            ShowNow(show);
            return;
        }
        _msgQueue.Enqueue(show);
        // Nothing is on screen to hide and trigger the check: the pause after the last close is only
        // running out, so look again once it has.
        if (!_isShowingNow) Later(CheckQueue, TIME_DELAY);
    }

    /// <summary>After a button or a dismissal: notes the time, and <see cref="TIME_DELAY"/> later lowers the flag and checks the queue.</summary>
    public void Hide()
    {
        timeShow = Now;
        Later(() =>
        {
            _isShowingNow = false;
            CheckQueue();
        }, TIME_DELAY);
    }

    /// <summary>Shows the next queued dialog once nothing is on screen and the pause is over.</summary>
    public void CheckQueue()
    {
        if (_isShowingNow)
        {
            Later(CheckQueue, TIME_DELAY);
            return;
        }
        // The hide step's own check comes exactly one pause after the close: it must show the next dialog
        // then, so only a pause still running (a close since) waits, and only for what is left of it.
        var since = Now - timeShow;
        if (since < TIME_DELAY - Tolerance)
        {
            Later(CheckQueue, TIME_DELAY - since + 0.1f);
            return;
        }
        if (_msgQueue.Count > 0) ShowNow(_msgQueue.Dequeue());
    }

    // The engine's time is read as single precision: a pause measured back from later frames may come out a
    // hair short of the delay it waited.
    private const float Tolerance = 0.001f;

    private static float Now => Time.UnscaledTime;

    private void ShowNow(Action show)
    {
        _isShowingNow = true;
        timeShow = Now;
        try
        {
            show();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[NativePopups] showing a dialog failed");
            Hide();
        }
    }

    private void Present(string title, string message, string[] buttons, Action?[] actions, Action? onDismiss)
    {
        World.Current.Services.Dialogs.Show(new DialogRequest(
            title ?? string.Empty,
            message ?? string.Empty,
            buttons.Select(b => b ?? string.Empty).ToArray(),
            index => Finish(index >= 0 && index < actions.Length ? actions[index] : null, title, $"button {index}"),
            () => Finish(onDismiss, title, "dismiss")));
    }

    private void Finish(Action? action, string? title, string what)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"[NativePopups] '{title}' {what} action failed");
        }
        finally
        {
            Hide();
        }
    }

    private static void Later(Action action, float seconds) => Routines.StartRoutine(Delayed(action, seconds));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
