namespace Vorn.Piecefit;

/// <summary>
/// What the level-complete popup shows. The popup manager carries arguments as a list, so this record
/// turns into one and back here, at that one edge, in the order the popup has always read them.
/// </summary>
/// <param name="FirstTime">The level was completed for the first time: the star is earned now.</param>
/// <param name="LastLevelOfPack">No level follows in the pack: "more packs" instead of "next level".</param>
/// <param name="LevelsCompletedBefore">The reward bar's count before this completion.</param>
/// <param name="LevelsCompletedAfter">The reward bar's count after it, before a full bar empties.</param>
/// <param name="LevelsForReward">First-time completions that fill the bar.</param>
/// <param name="CoinsRewarded">Coins a full bar gives.</param>
public sealed record LevelCompletePopupArgs(
    bool FirstTime, bool LastLevelOfPack, int LevelsCompletedBefore, int LevelsCompletedAfter, int LevelsForReward, int CoinsRewarded)
{
    /// <summary>The popup manager's form: [first time, last level, before, after, levels for reward, coins].</summary>
    public List<object> ToPopupData() =>
        new() { FirstTime, LastLevelOfPack, LevelsCompletedBefore, LevelsCompletedAfter, LevelsForReward, CoinsRewarded };

    /// <summary>Reads the popup manager's form back; a missing or mistyped entry takes a harmless default.</summary>
    public static LevelCompletePopupArgs FromPopupData(List<object>? data) => new(
        Arg(data, 0, false), Arg(data, 1, false), Arg(data, 2, 0), Arg(data, 3, 0), Math.Max(1, Arg(data, 4, 1)), Arg(data, 5, 0));

    private static T Arg<T>(List<object>? data, int index, T fallback) =>
        data is not null && index < data.Count && data[index] is T value ? value : fallback;
}
