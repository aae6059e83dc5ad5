using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Enter presses the main button of the popup on top, once it has come in: the way on after a level,
/// the confirming choice of a question, the single button of a notice.
/// </summary>
public sealed class PopupEnterKey : Component
{
    /// <summary>Button names in the order they count as a popup's main button.</summary>
    public static readonly string[] MainButtonNames =
    {
        "next_level_button", "back_to_menu_button", "reset_confirm_button", "unlock_button",
        "collect_button", "play_code_button", "ok_button", "done_button",
    };

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter, KeyModifiers.None)) return;
        if (PopupManager.Instance is not { } popups || popups.activePopups.Count == 0) return;
        var top = popups.activePopups[^1];
        // A popup still coming in is not pressed: the Enter that made it (a last piece put down) is not meant for it.
        if (top.state != Popup.State.Shown) return;
        if (MainButton(top) is { } button) button.OnClick.Invoke();
    }

    /// <summary>The popup's main button that can be pressed now; null when it has none.</summary>
    public static Button? MainButton(Popup popup)
    {
        var buttons = popup.Element.GetComponentsInChildren<Button>()
            .Where(b => b.Element.ActiveInHierarchy && b.IsInteractable()).ToList();
        foreach (var name in MainButtonNames)
            if (buttons.FirstOrDefault(b => b.Element.Name == name) is { } found) return found;
        return null;
    }
}
