using System.Collections;
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The coin fly-in: copies of a coin burst out of their source and fly to the coin counter, which counts
/// up as they land. The coins are already in the wallet; only the label lags behind.
/// </summary>
public class CoinAnimationController : Component
{
    private readonly List<Element> _inFlight = new();

    /// <summary>Where the coins fly to (the counter's coin icon).</summary>
    public Element? animateToMarker;

    /// <summary>Container the flying copies live in, above everything they cross.</summary>
    public Element? coinAnimationContainer;

    /// <summary>Coins of the wallet one flying coin stands for.</summary>
    public int amountPerCoin = 10;

    /// <summary>Seconds of the flight to the marker.</summary>
    public float animationDuration = 0.6f;

    /// <summary>Seconds of the burst.</summary>
    public float explodeAnimationDuration = 0.35f;

    /// <summary>Smallest burst distance.</summary>
    public float minExpodeForce = 120f;

    /// <summary>Largest burst distance.</summary>
    public float maxExpodeForce = 260f;

    /// <summary>Source of the random burst directions, forces and timings.</summary>
    public Random random = new();

    /// <summary>Coins that have landed in the current play.</summary>
    public int numCoinsFinished;

    /// <summary>Coins sent out by the current play.</summary>
    public int amountOfCoinsGiven;

    /// <summary>Coins still flying.</summary>
    public IReadOnlyList<Element> CoinsInFlight => _inFlight;

    /// <summary>Flies coins for <paramref name="amount"/> from <paramref name="coinObject"/>; the callback gets (landed, total) per coin.</summary>
    public void Play(Element coinObject, int amount, Action<int, int>? onCoinFinished)
    {
        amountPerCoin = Math.Max(1, amountPerCoin);
        SoundManager.Instance?.Play("coins_rewarded");
        var coins = (int)Math.Ceiling(amount / (double)amountPerCoin);
        numCoinsFinished = 0;
        amountOfCoinsGiven = coins;
        for (var i = 0; i < coins; i++) StartRoutine(FlyCoin(coinObject, amount, coins, onCoinFinished));
    }

    /// <summary>Stops every flight and destroys the coins in the air.</summary>
    public void ResetUI()
    {
        StopAllRoutines();
        foreach (var coin in _inFlight) Destroy(coin);
        _inFlight.Clear();
    }

    private IEnumerator FlyCoin(Element source, int amount, int coins, Action<int, int>? onCoinFinished)
    {
        var container = coinAnimationContainer ?? Element;
        var coin = Element.Instantiate(source, container);
        coin.AnchorMin = coin.AnchorMax = new Vector2(0.5f, 0.5f);
        coin.Pivot = new Vector2(0.5f, 0.5f);
        coin.SizeDelta = new Vector2(source.Rect.Width, source.Rect.Height);
        coin.LocalScale = Vector2.One;
        coin.AnchoredPosition = PositionIn(container, source);
        coin.SetActive(true);
        UIAnimation.DestroyAllAnimations(coin);
        if (coin.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        _inFlight.Add(coin);

        var dir = new Vector2(Next(-1f, 1f), Next(-1f, 1f));
        dir = dir.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(dir);
        var burst = coin.AnchoredPosition + dir * Next(minExpodeForce, maxExpodeForce);
        Ease(UIAnimation.PositionX(coin, burst.X, explodeAnimationDuration + Next(-0.05f, 0.05f)), UIAnimation.Style.EaseOut);
        var rise = Ease(UIAnimation.PositionY(coin, burst.Y, explodeAnimationDuration + Next(-0.05f, 0.05f)), UIAnimation.Style.EaseOut);
        yield return new WaitWhile(() => rise.Alive() && rise.IsPlaying);

        var flight = animationDuration + Next(-0.1f, 0.1f);
        var target = animateToMarker is null ? coin.AnchoredPosition : PositionIn(container, animateToMarker);
        var size = animateToMarker is null ? coin.SizeDelta : new Vector2(animateToMarker.Rect.Width, animateToMarker.Rect.Height);
        Ease(UIAnimation.Width(coin, size.X, flight), UIAnimation.Style.EaseIn);
        Ease(UIAnimation.Height(coin, size.Y, flight), UIAnimation.Style.EaseIn);
        Ease(UIAnimation.PositionX(coin, target.X, flight), UIAnimation.Style.EaseIn);
        var arrive = Ease(UIAnimation.PositionY(coin, target.Y, flight), UIAnimation.Style.EaseIn);
        yield return new WaitWhile(() => arrive.Alive() && arrive.IsPlaying);

        _inFlight.Remove(coin);
        Destroy(coin);
        numCoinsFinished++;
        SoundManager.Instance?.Play("coin");
        onCoinFinished?.Invoke(numCoinsFinished, coins);
        ShowCount(amount, coins);
    }

    // The label counts up as coins land; the last one shows the wallet's true amount.
    private void ShowCount(int amount, int coins)
    {
        var currencies = CurrencyManager.Instance;
        if (currencies is null) return;
        var label = currencies.currencyInfos.FirstOrDefault(c => c.id == CurrencyManager.Coins)?.settings.currencyText;
        if (label is null) return;
        var wallet = currencies.GetAmount(CurrencyManager.Coins);
        var shown = numCoinsFinished >= coins ? wallet : wallet - (coins - numCoinsFinished) * (amount / coins);
        label.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Vector2 PositionIn(Element container, Element target)
    {
        var r = target.Rect;
        var centre = target.LocalToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        var local = container.ScreenToLocal(centre);
        var cr = container.Rect;
        return local - new Vector2(cr.X + cr.Width / 2f, cr.Y + cr.Height / 2f);
    }

    private static UIAnimation Ease(UIAnimation anim, UIAnimation.Style style)
    {
        anim.style = style;
        anim.OnAnimationFinished = null;
        anim.Play();
        return anim;
    }

    private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
