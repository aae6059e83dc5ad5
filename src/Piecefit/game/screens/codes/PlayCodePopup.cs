using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Asks for a level code: the player types or pastes it, PLAY (or Enter) reads it; a code that does not
/// read stays in the field with the reason under it, and one that reads closes the popup with the code.
/// </summary>
public sealed class PlayCodePopup : Popup
{
    /// <summary>The popup's id.</summary>
    public const string Id = "play_code";

    public TextField? field;
    public Text? errorText;

    /// <summary>Empties the field and the reason; runs inside the popup manager's show.</summary>
    public override void OnShowing(List<object>? inData)
    {
        if (field is not null) field.Value = string.Empty;
        if (errorText is not null) errorText.Value = string.Empty;
    }

    /// <summary>Reads the field: a good code closes the popup with it, else the reason shows.</summary>
    public void Play()
    {
        if (!LevelCode.TryParse(field?.Value, out var code, out var error))
        {
            if (errorText is not null) errorText.Value = error;
            return;
        }
        Hide(false, new List<object> { code });
    }

    /// <summary>What the bundle screen does with a closed code popup: plays the code, or shows why it could not.</summary>
    public static void OnClosed(bool cancelled, List<object>? data)
    {
        if (cancelled || data is not { Count: > 0 } || data[0] is not LevelCode code) return;
        if (GeneratedBoards.Instance is { } boards && !boards.StartCode(code))
            Log.Warning("[PlayCodePopup] " + boards.LastError);
    }
}
