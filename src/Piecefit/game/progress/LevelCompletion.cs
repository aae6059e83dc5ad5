namespace Vorn.Piecefit;

/// <summary>
/// The outcome of completing a level, worked out before anything changes: the game manager applies it
/// in the order the game needs (currencies, pack progress, save record, sound, popup, event, reports).
/// </summary>
/// <param name="FirstTime">The level had not been completed before.</param>
/// <param name="StarsEarned">Stars to give: one for a first completion.</param>
/// <param name="CoinRewardEarned">The completion filled the reward bar.</param>
/// <param name="CoinsEarned">Coins to give for a full bar.</param>
/// <param name="LevelsCompletedBefore">First-time completions counted towards the reward before this one.</param>
/// <param name="LevelsCompletedAfter">The count after this one, as the reward bar shows it.</param>
/// <param name="LevelsCompletedKept">The count kept afterwards: 0 once the reward was given.</param>
/// <param name="PackLastCompletedLevel">The pack's last completed level index afterwards.</param>
/// <param name="UnlockedLevelIndex">The index of the level this completion unlocks, or null when it unlocks none.</param>
/// <param name="IsLastLevelOfPack">No level follows in the pack.</param>
/// <param name="ReportedAmounts">The amounts to report to the statistics dispatch, in order.</param>
public sealed record LevelCompletion(
    bool FirstTime,
    int StarsEarned,
    bool CoinRewardEarned,
    int CoinsEarned,
    int LevelsCompletedBefore,
    int LevelsCompletedAfter,
    int LevelsCompletedKept,
    int PackLastCompletedLevel,
    int? UnlockedLevelIndex,
    bool IsLastLevelOfPack,
    IReadOnlyList<int> ReportedAmounts)
{
    /// <summary>The amount reported when a completion earns the coin reward.</summary>
    public const int CoinRewardReport = 801;

    /// <summary>
    /// Works out a completion of level <paramref name="levelIndex"/> of a pack of <paramref name="levelsInPack"/>
    /// levels whose last completed level is <paramref name="packLastCompletedLevel"/> (-1 for none).
    /// Every <paramref name="levelsForReward"/> first-time completions give <paramref name="coinsPerReward"/>
    /// coins; a count already at or past that gives them on any completion.
    /// </summary>
    public static LevelCompletion Compute(
        string packId, int levelIndex, int levelsInPack, int packLastCompletedLevel,
        int levelsCompleted, int levelsForReward, int coinsPerReward)
    {
        var firstTime = levelIndex > packLastCompletedLevel;
        var after = firstTime ? levelsCompleted + 1 : levelsCompleted;
        var rewarded = after >= levelsForReward;
        var isLast = levelIndex + 1 == levelsInPack;
        var reports = new List<int>(2);
        if (rewarded) reports.Add(CoinRewardReport);
        reports.Add(GameManager.PackCode(packId));
        return new LevelCompletion(
            FirstTime: firstTime,
            StarsEarned: firstTime ? 1 : 0,
            CoinRewardEarned: rewarded,
            CoinsEarned: rewarded ? coinsPerReward : 0,
            LevelsCompletedBefore: levelsCompleted,
            LevelsCompletedAfter: after,
            LevelsCompletedKept: rewarded ? 0 : after,
            PackLastCompletedLevel: Math.Max(packLastCompletedLevel, levelIndex),
            UnlockedLevelIndex: firstTime && !isLast ? levelIndex + 1 : null,
            IsLastLevelOfPack: isLast,
            ReportedAmounts: reports);
    }

    /// <summary>What the level-complete popup shows of this completion.</summary>
    public LevelCompletePopupArgs PopupArgs(int levelsForReward, int coinsPerReward) =>
        new(FirstTime, IsLastLevelOfPack, LevelsCompletedBefore, LevelsCompletedAfter, levelsForReward, coinsPerReward);
}
