using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Which button of a popup Enter presses when none has the focus: the way on after a level, the
/// confirming choice of a question, the single button of a notice.
/// </summary>
public static class PopupMainButton
{
    /// <summary>Button names in the order they count as a popup's main button.</summary>
    public static readonly string[] MainButtonNames =
    {
        "next_level_button", "back_to_menu_button", "reset_confirm_button", "unlock_button",
        "collect_button", "play_code_button", "ok_button", "done_button",
    };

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
