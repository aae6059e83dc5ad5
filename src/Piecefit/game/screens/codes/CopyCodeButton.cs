using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Shows the copy button while a generated board is on the game screen, and puts the board's code on
/// the clipboard when pressed (the label says so for a moment). Sits on the top bar, which stays active.
/// </summary>
public sealed class CopyCodeButton : Component
{
    public Button? button;
    public Text? label;

    /// <summary>Seconds the label says "COPIED".</summary>
    public float copiedSeconds = 1.5f;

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

    protected override void LateUpdate()
    {
        if (button is null) return;
        var show = ActiveCode is not null;
        if (button.Element.ActiveSelf != show) button.Element.SetActive(show);
        if (label is not null)
        {
            var text = Time.UnscaledTime < copiedUntil ? "COPIED" : "COPY";
            if (label.Value != text) label.Value = text;
        }
    }
}
