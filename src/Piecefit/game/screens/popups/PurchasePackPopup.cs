using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Asks whether to unlock a coin pack; its data is (bundle, pack) and it hands the pack back on unlock.</summary>
public class PurchasePackPopup : Popup
{
    public Text? messageText;
    public Text? amountText;

    /// <summary>The player's coins, shown under the price.</summary>
    public Text? walletText;

    /// <summary>The unlock button: it looks dimmed while the wallet is short, and still answers (with "not enough coins").</summary>
    public Button? unlockButton;

    private PackInfo? pack;

    public override void OnShowing(List<object>? inData)
    {
        var bundle = inData is { Count: > 0 } ? inData[0] as BundleInfo : null;
        pack = inData is { Count: > 1 } ? inData[1] as PackInfo : null;
        if (messageText is not null)
            messageText.Value = string.Format(CultureInfo.InvariantCulture, "Unlock pack {0} - {1} for:", bundle?.bundleName ?? string.Empty, pack?.packName ?? string.Empty);
        if (amountText is not null) amountText.Value = "x " + (pack?.unlockAmount ?? 0).ToString(CultureInfo.InvariantCulture);
        var coins = CurrencyManager.Exists() ? CurrencyManager.Instance?.GetAmount(CurrencyManager.Coins) ?? 0 : 0;
        var short_ = pack is not null && coins < pack.unlockAmount;
        if (walletText is not null)
            walletText.Value = short_
                ? string.Format(CultureInfo.InvariantCulture, "You have {0} coins: {1} more needed", coins, pack!.unlockAmount - coins)
                : string.Format(CultureInfo.InvariantCulture, "You have {0} coins", coins);
        if (unlockButton is not null) unlockButton.Dimmed = short_;
    }

    /// <summary>Closes, not cancelled, with the pack as data.</summary>
    public void Unlock()
    {
        if (pack is null) Hide(true);
        else Hide(false, new List<object> { pack });
    }
}
