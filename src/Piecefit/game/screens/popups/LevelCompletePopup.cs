using System.Collections;
using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Shown when a level is completed: the star earned, the bar towards the next coin reward and, when the
/// bar fills, the coins flying to the counter. Its buttons close it with the player's next step.
/// </summary>
public class LevelCompletePopup : Popup
{
    /// <summary>Seconds of the star's entrance.</summary>
    public const float StarEarnedAnimDuration = 0.75f;

    /// <summary>Seconds of the reward bar's growth.</summary>
    public const float RewardProgressAnimDuration = 0.5f;

    public Element? coinRewardObject;
    public Element? nextLevelButton;
    public Element? backToMenuButton;
    public Element? starImage;
    public AnimationCurve? starEarnedAnimCurve;
    public ProgressBar? rewardProgressBar;
    public Text? rewardProgressText;
    public CanvasGroup? rewardCoinContainer;
    public Text? rewardCoinAmountText;
    public CoinAnimationController? coinAnimationController;

    /// <summary>This solve's time and moves against the level's bests.</summary>
    public Text? recordText;

    /// <summary>What a board made from a code has no use for: the star, its glow, the reward bar, the level list.</summary>
    public List<Element> packOnlyParts = new();

    /// <summary>The name of a generated board and the daily streak, in place of the star.</summary>
    public Text? generatedText;

    /// <summary>The popup's title: a generated board is no level of a pack.</summary>
    public Text? titleText;

    /// <summary>True from the filling of the reward bar until the last coin has landed.</summary>
    public bool IsPlayingCoinReward { get; private set; }

    /// <summary>The popup manager's edge: the list it carries becomes the typed arguments.</summary>
    public override void OnShowing(List<object>? inData) => OnShowing(LevelCompletePopupArgs.FromPopupData(inData));

    /// <summary>Sets the popup up for one completion; runs inside the popup manager's show, before the popup animates in.</summary>
    public void OnShowing(LevelCompletePopupArgs args)
    {
        var (firstTime, lastLevelOfPack, before, after, n, coinsRewarded) = args;

        coinAnimationController?.ResetUI();
        coinRewardObject?.SetActive(true);
        if (rewardCoinContainer is not null)
        {
            UIAnimation.DestroyAllAnimations(rewardCoinContainer.Element);
            rewardCoinContainer.Alpha = 1f;
        }
        CG.Interactable = true;
        IsPlayingCoinReward = false;

        ShowRecord();
        var game = GameManager.Instance;
        var generated = CodeBoards.IsGenerated(game?.ActivePackInfo);
        foreach (var part in packOnlyParts) part.SetActive(!generated);
        if (titleText is not null)
            titleText.Value = !generated ? "LEVEL COMPLETE" : game!.ActivePackInfo!.packName == GeneratedBoards.DailyName ? "DAILY PUZZLE SOLVED" : "BOARD COMPLETE";
        if (generatedText is not null)
        {
            generatedText.Element.SetActive(generated);
            if (generated) generatedText.Value = GeneratedText(game!.ActivePackInfo!);
        }
        nextLevelButton?.SetActive(!lastLevelOfPack);
        backToMenuButton?.SetActive(lastLevelOfPack);
        if (rewardCoinAmountText is not null) rewardCoinAmountText.Value = "x" + coinsRewarded.ToString(CultureInfo.InvariantCulture);
        if (rewardProgressText is not null) rewardProgressText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", after, n);

        if (!firstTime)
        {
            ShowStar(1f, 1f);
            rewardProgressBar?.SetProgress((float)before / n);
            return;
        }

        var d = animDuration + 0.25f;
        PlayStar(d);
        rewardProgressBar?.SetProgressAnimated((float)before / n, (float)after / n, RewardProgressAnimDuration, d + 1f);
        if (after == n)
        {
            CG.Interactable = false;
            IsPlayingCoinReward = true;
            StartRoutine(PlayCoinReward(d + 1f + StarEarnedAnimDuration, coinsRewarded));
        }
    }

    private static string GeneratedText(PackInfo pack)
    {
        var code = pack.packDescription;
        if (pack.packName != GeneratedBoards.DailyName) return code + "\nShare the code: same board for everyone";
        var boards = GeneratedBoards.Instance;
        return string.Format(CultureInfo.InvariantCulture, "{0} (best {1})\n{2}", boards?.StreakText() ?? string.Empty, boards?.BestStreak ?? 0, code);
    }

    /// <summary>
    /// The time and moves of the solve just made beside the bests before it; a beaten record is said in
    /// gold. The records are taken before the popup shows, inside the completing report.
    /// </summary>
    private void ShowRecord()
    {
        if (recordText is null) return;
        if (LevelRecords.Instance?.LastResult is not { } r)
        {
            recordText.Value = string.Empty;
            return;
        }
        var time = LevelRecords.FormatTime(r.Seconds);
        var moves = r.Moves.ToString(CultureInfo.InvariantCulture);
        if (r.BestSecondsBefore is not { } best || r.FewestMovesBefore is not { } fewest)
        {
            recordText.Value = string.Format(CultureInfo.InvariantCulture, "Time {0} · {1} moves", time, moves);
            recordText.Color = SceneStyle.Muted;
            return;
        }
        var what = r.NewBestTime && r.NewFewestMoves ? "NEW RECORD!" : r.NewBestTime ? "NEW BEST TIME!" : r.NewFewestMoves ? "FEWEST MOVES!" : "Best";
        recordText.Value = string.Format(CultureInfo.InvariantCulture, "Time {0} · {1} moves\n{2} (was {3} · {4} moves)",
            time, moves, what, LevelRecords.FormatTime(best), fewest);
        if (what == "Best") recordText.Value = string.Format(CultureInfo.InvariantCulture, "Time {0} · {1} moves\nBest {2} · {3} moves", time, moves, LevelRecords.FormatTime(best), fewest);
        recordText.Color = r.IsNewRecord ? SceneStyle.Gold : SceneStyle.Muted;
    }

    public override void OnHiding(bool cancelled)
    {
        StopAllRoutines();
        coinAnimationController?.ResetUI();
        IsPlayingCoinReward = false;
        base.OnHiding(cancelled);
    }

    /// <summary>Closes with the player's choice, one of <see cref="PopupChoices"/>.</summary>
    public void Close(string action) => HideWithAction(action);

    private void PlayStar(float delay)
    {
        if (starImage is null) return;
        ShowStar(0f, 2f);
        foreach (var anim in new[] { UIAnimation.ScaleX(starImage, 2f, 1f, StarEarnedAnimDuration), UIAnimation.ScaleY(starImage, 2f, 1f, StarEarnedAnimDuration) })
        {
            anim.style = starEarnedAnimCurve is null ? UIAnimation.Style.EaseOut : UIAnimation.Style.Custom;
            anim.animationCurve = starEarnedAnimCurve;
            anim.startDelay = delay;
            anim.Play();
        }
        var fade = UIAnimation.Alpha(starImage.GetOrAddComponent<CanvasGroup>(), 0f, 1f, StarEarnedAnimDuration);
        fade.style = UIAnimation.Style.EaseIn;
        fade.startDelay = delay;
        fade.Play();
    }

    private void ShowStar(float alpha, float scale)
    {
        if (starImage is null) return;
        UIAnimation.DestroyAllAnimations(starImage);
        starImage.GetOrAddComponent<CanvasGroup>().Alpha = alpha;
        starImage.LocalScale = new System.Numerics.Vector2(scale, scale);
    }

    private IEnumerator PlayCoinReward(float delay, int coinsRewarded)
    {
        yield return new WaitForSeconds(delay);
        if (rewardCoinContainer is not null)
        {
            var fade = UIAnimation.Alpha(rewardCoinContainer, 1f, 0f, 1f);
            fade.style = UIAnimation.Style.EaseOut;
            fade.Play();
        }
        if (coinRewardObject is null || coinAnimationController is null || coinsRewarded <= 0)
        {
            FinishCoinReward();
            yield break;
        }
        coinRewardObject.SetActive(false);
        coinAnimationController.Play(coinRewardObject, coinsRewarded, (landed, total) =>
        {
            if (landed >= total) FinishCoinReward();
        });
    }

    private void FinishCoinReward()
    {
        IsPlayingCoinReward = false;
        CG.Interactable = true;
    }
}
