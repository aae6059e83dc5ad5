using Engine;

namespace QzKit;

/// <summary>How the platform stand-ins put up their own prompts: through the native dialog queue, one at a time.</summary>
public static class NativeDialogs
{
    /// <summary>Queues a dialog with one to three buttons; <paramref name="onButton"/> gets the pressed index, <paramref name="onBack"/> runs on the back key.</summary>
    public static void Show(string title, string message, IReadOnlyList<string> buttons, Action<int> onButton, Action onBack)
    {
        if (!World.HasCurrent)
        {
            Log.Error($"[NativeDialogs] '{title}' cannot be shown: no game is running");
            onBack();
            return;
        }
        var actions = buttons.Select((label, index) => new NativePopupAction(label, () => onButton(index))).ToArray();
        MobileNativePopupsController.instance.ShowCustom(title, message, actions, onBack);
    }
}
