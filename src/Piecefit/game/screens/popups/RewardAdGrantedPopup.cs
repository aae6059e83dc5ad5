using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Tells the player a video's reward was given; on closing, the coins fly to the counter.</summary>
public class RewardAdGrantedPopup : Popup
{
    public Element? coinObject;
    public Text? amountText;
    public CoinAnimationController? coinAnimationController;

    private int amount;

    public override void OnShowing(List<object>? inData)
    {
        amount = inData is { Count: > 0 } && inData[0] is int a ? a : 0;
        if (amountText is not null) amountText.Value = "x " + amount.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        if (coinObject is not null && coinAnimationController is not null && amount > 0)
            coinAnimationController.Play(coinObject, amount, null);
    }
}
