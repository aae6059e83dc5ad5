using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Says why a pack is shut: how many stars it needs and how many the player has, so the way on is
/// plain (complete more levels for the first time).
/// </summary>
public class NotEnoughStarsPopup : Popup
{
    /// <summary>The "needs … you have …" line.</summary>
    public Text? needText;

    /// <summary>Shows the pack's price in stars (the pack as data[0]) against the player's stars.</summary>
    public override void OnShowing(List<object>? inData)
    {
        var pack = inData is { Count: > 0 } ? inData[0] as PackInfo : null;
        if (needText is null) return;
        var have = CurrencyManager.Exists() ? CurrencyManager.Instance?.GetAmount(CurrencyManager.Stars) ?? 0 : 0;
        needText.Value = pack is null
            ? string.Format(CultureInfo.InvariantCulture, "You have {0} ★.", have)
            : string.Format(CultureInfo.InvariantCulture, "{0} needs {1} ★\nYou have {2} ★", pack.packName, pack.unlockAmount, have);
    }
}
