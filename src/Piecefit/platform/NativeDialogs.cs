using Engine;

namespace QzKit;

/// <summary>How the platform stand-ins put up their own prompts: as alert dialogs of the engine's dialog service, one at a time.</summary>
public static class NativeDialogs
{
    /// <summary>Shows a dialog with one to three buttons; <paramref name="onButton"/> gets the pressed index, <paramref name="onBack"/> runs on the back key.</summary>
    public static void Show(string title, string message, IReadOnlyList<string> buttons, Action<int> onButton, Action onBack)
    {
        if (!World.HasCurrent)
        {
            Log.Error($"[NativeDialogs] '{title}' cannot be shown: no game is running");
            onBack();
            return;
        }
        World.Current.Services.Dialogs.Show(new DialogRequest(title, message, buttons, onButton, onBack));
    }
}
