using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Shows the copy button while a generated board is on the game screen, and puts the board's code on
/// the clipboard when pressed or at Ctrl+C (the label says so for a moment). Sits on the top bar, which
/// stays active, and on the solved board's popup: the one takes Ctrl+C while no popup is open, the other
/// while its popup is.
/// </summary>
public sealed class CopyCodeButton : Component
{
    public Button? button;
    public Text? label;

    /// <summary>What the label says when it is not saying "COPIED".</summary>
    public string idleText = "COPY";

    /// <summary>Seconds the label says "COPIED".</summary>
    public float copiedSeconds = 1.5f;

    /// <summary>True for the button on a popup: it takes Ctrl+C while a popup is open, the top bar's while none is.</summary>
    public bool onPopup;

    private float copiedUntil;

    /// <summary>The code of the board being played, when it is a generated one.</summary>
    public static LevelCode? ActiveCode =>
        ScreenManager.Instance?.CurrentScreenId == ScreenManager.GAME_SCREEN ? CodeBoards.CodeOf(GameManager.Instance?.ActivePackInfo) : null;

    /// <summary>Puts the active board's code on the clipboard.</summary>
    public void Copy()
    {
        if (ActiveCode is not { } code) return;
        World.Current.Services.Clipboard.SetText(code.ToString());
        copiedUntil = Time.UnscaledTime + copiedSeconds;
        Log.Info("[CopyCodeButton] copied " + code);
    }

    protected override void Update()
    {
        if (button is null || !button.Element.ActiveInHierarchy || !Input.GetKeyDown(Key.C, KeyModifiers.Control)) return;
        var popupOpen = PopupManager.Instance is { } popups && popups.activePopups.Count > 0;
        if (popupOpen != onPopup || KeyboardCover.Over(KeyboardCover.RootOf(Element)) is not null) return;
        Input.ConsumeKey(Key.C);
        Copy();
    }

    protected override void LateUpdate()
    {
        if (button is null) return;
        var show = ActiveCode is not null;
        if (button.Element.ActiveSelf != show) button.Element.SetActive(show);
        if (label is not null)
        {
            var text = Time.UnscaledTime < copiedUntil ? "COPIED" : idleText;
            if (label.Value != text) label.Value = text;
        }
    }
}
