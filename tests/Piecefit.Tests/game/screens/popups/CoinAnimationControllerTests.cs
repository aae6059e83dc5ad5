/*
 * Runs CoinAnimationController in a hand-built headless scene, stepping frames itself so that the
 * flight advances only when a test says so. One test follows a payout until the last coin lands
 * and compares the callbacks and the wallet label; the other cuts a flight short with ResetUI.
 */
using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Screens.Popups;

public class CoinAnimationControllerTests
{
    [Fact]
    public void TwoHundredFiftyByHundredFlyAsThreeCoinsAndTheLabelEndsAtTheWallet()
    {
        using var scene = new HeadlessScene();
        var player = scene.Player;
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var label = new Element("coins_label", canvas).AddComponent<Text>();
        var managers = new Element("managers", canvas);
        // The managers stay inactive until the label is assigned, so CurrencyManager first becomes
        // active with its currencyText in place.
        managers.SetActive(false);
        var currencies = managers.AddComponent<CurrencyManager>();
        currencies.currencyInfos.First(c => c.id == CurrencyManager.Coins).settings.currencyText = label;
        managers.SetActive(true);
        player.StepFrames(1);

        var marker = new Element("marker", canvas);
        marker.SetSize(new Vector2(60, 60));
        marker.AnchoredPosition = new Vector2(300, 800);
        var source = new Element("coin", canvas);
        source.SetSize(new Vector2(120, 120));
        source.AddComponent<Image>();
        var controller = new Element("coin_anim", canvas).AddComponent<CoinAnimationController>();
        controller.Element.Stretch();
        controller.animateToMarker = marker;
        controller.coinAnimationContainer = controller.Element;
        // 250 at 100 per coin is two and a half coins, rounded up to the three expected below.
        controller.amountPerCoin = 100;
        controller.random = new Random(7);

        var before = currencies.GetAmount(CurrencyManager.Coins);
        currencies.Give(CurrencyManager.Coins, 250);
        var wallet = before + 250;
        var landings = new List<(int, int)>();
        var shown = new List<string>();
        controller.Play(source, 250, (done, total) => { landings.Add((done, total)); shown.Add(label.Value); });
        Assert.Equal(3, controller.CoinsInFlight.Count);
        // The limit of 300 makes a coin that never lands fail the assertion instead of hanging the
        // test.
        Assert.True(player.StepUntil(() => controller.numCoinsFinished == 3, 300));
        Assert.Equal(new[] { (1, 3), (2, 3), (3, 3) }, landings);
        Assert.Empty(controller.CoinsInFlight);
        Assert.Equal(wallet.ToString(), label.Value);
        player.StepFrames(2);
        // The parent check matters because the source, the label and the controller's own element
        // also have names starting with "coin", but hang under the canvas.
        Assert.DoesNotContain(canvas.SelfAndDescendants(), e => e.Name.StartsWith("coin") && e.Parent == controller.Element);
    }

    [Fact]
    public void ResetStopsTheFlightAndDestroysTheCoins()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var source = new Element("coin", canvas);
        source.SetSize(new Vector2(50, 50));
        var controller = new Element("coin_anim", canvas).AddComponent<CoinAnimationController>();
        // With zero per coin there is nothing to divide by; the amount of 3 then gives three
        // coins.
        controller.amountPerCoin = 0;
        controller.Play(source, 3, null);
        Assert.Equal(3, controller.CoinsInFlight.Count);
        player.StepFrames(3);
        controller.ResetUI();
        // Far more frames than the three already flown, so a coin still moving after the reset
        // would have time to land and be counted.
        player.StepFrames(100);
        Assert.Equal(0, controller.numCoinsFinished);
        Assert.Equal(0, controller.Element.ChildCount);
    }
}
