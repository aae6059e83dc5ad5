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

    /// <summary>What only a generated board shows: its medal and the lines under it.</summary>
    public List<Element> generatedOnlyParts = new();

    /// <summary>A generated board's first line under its medal: the daily streak, or the board's code.</summary>
    public Text? generatedText;

    /// <summary>A generated board's second line: the daily puzzle's code, or what a code is good for.</summary>
    public Text? generatedDetailText;

    /// <summary>The medal's face: the daily streak in days, or a tick for a code's board.</summary>
    public Text? generatedBadgeText;

    /// <summary>The gold ribbon that says a record was beaten, and its words.</summary>
    public Element? recordRibbon;
    public Text? recordRibbonText;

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
        foreach (var part in generatedOnlyParts) part.SetActive(generated);
        if (titleText is not null)
            titleText.Value = !generated ? "LEVEL COMPLETE" : game!.ActivePackInfo!.packName == GeneratedBoards.DailyName ? "DAILY PUZZLE SOLVED" : "BOARD COMPLETE";
        if (generated) ShowGenerated(game!.ActivePackInfo!);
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

    private void ShowGenerated(PackInfo pack)
    {
        var code = pack.packDescription;
        var daily = pack.packName == GeneratedBoards.DailyName;
        var boards = GeneratedBoards.Instance;
        if (generatedBadgeText is not null)
        {
            generatedBadgeText.Value = daily ? (boards?.CurrentStreak ?? 0).ToString(CultureInfo.InvariantCulture) : "✓";
            generatedBadgeText.Color = daily ? SceneStyle.Gold : SceneStyle.Success;
        }
        if (generatedText is not null)
        {
            generatedText.Value = daily
                ? string.Format(CultureInfo.InvariantCulture, "{0} · best {1}", (boards?.CurrentStreak ?? 0) == 1 ? "Day streak" : "Days in a row", boards?.BestStreak ?? 0)
                : code;
        }
        if (generatedDetailText is not null)
            generatedDetailText.Value = daily ? "Today's board: " + code : "Share the code: the same board for everyone";
    }

    /// <summary>
    /// The time and moves of the solve just made beside the bests before it; a beaten record is said on
    /// the gold ribbon. The records are taken before the popup shows, inside the completing report.
    /// </summary>
    private void ShowRecord()
    {
        recordRibbon?.SetActive(false);
        if (recordText is null) return;
        if (LevelRecords.Instance?.LastResult is not { } r)
        {
            recordText.Value = string.Empty;
            return;
        }
        var time = LevelRecords.FormatTime(r.Seconds);
        var moves = r.Moves.ToString(CultureInfo.InvariantCulture);
        recordText.Color = SceneStyle.Muted;
        if (r.BestSecondsBefore is not { } best || r.FewestMovesBefore is not { } fewest)
        {
            recordText.Value = string.Format(CultureInfo.InvariantCulture, "Time {0} · {1} moves", time, moves);
            return;
        }
        var was = r.IsNewRecord ? "Was" : "Best";
        recordText.Value = string.Format(CultureInfo.InvariantCulture, "Time {0} · {1} moves\n{2} {3} · {4} moves",
            time, moves, was, LevelRecords.FormatTime(best), fewest);
        if (!r.IsNewRecord) return;
        recordText.Color = SceneStyle.Gold;
        if (recordRibbonText is not null)
            recordRibbonText.Value = r.NewBestTime && r.NewFewestMoves ? "NEW RECORD!" : r.NewBestTime ? "NEW BEST TIME!" : "FEWEST MOVES!";
        recordRibbon?.SetActive(true);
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
