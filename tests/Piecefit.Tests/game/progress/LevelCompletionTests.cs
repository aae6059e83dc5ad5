/*
 * Checks the arithmetic of LevelCompletion.Compute on plain numbers, with no scene, and the trip
 * of its popup arguments through an untyped object array. ToPopupData and FromPopupData agree only
 * by position, so a change to the order in one must be made in the other.
 */
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Progress;

public class LevelCompletionTests
{
    /// <summary>
    /// Rows run with 10 levels per reward and 100 coins. Going from 9 to 10 completed levels fills
    /// the bar, pays 100 and restarts the count at 0.
    /// </summary>
    public static TheoryData<string, int, int, int, int, LevelCompletion> Cases => new()
    {
        // name, level index, pack's last completed, levels completed, levels in pack, expected
        { "first level, first time", 0, -1, 0, 5, new(true, 1, false, 0, 0, 1, 1, 0, 1, false, new[] { 101 }) },
        { "replay of a completed level", 0, 2, 4, 5, new(false, 0, false, 0, 4, 4, 4, 2, null, false, new[] { 101 }) },
        { "the completion that fills the bar", 3, 2, 9, 5, new(true, 1, true, 100, 9, 10, 0, 3, 4, false, new[] { 801, 101 }) },
        { "last level of the pack", 4, 3, 2, 5, new(true, 1, false, 0, 2, 3, 3, 4, null, true, new[] { 101 }) },
        { "a replay with the count already full still pays", 1, 4, 12, 5, new(false, 0, true, 100, 12, 12, 0, 4, null, false, new[] { 801, 101 }) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_completion_is_worked_out_before_anything_changes(string name, int level, int last, int completed, int levels, LevelCompletion expected)
    {
        var outcome = LevelCompletion.Compute("basic_easy", level, levels, last, completed, levelsForReward: 10, coinsPerReward: 100);
        // Record equality compares the amounts by reference, so the outcome's own list is swapped
        // in here and the contents are compared on the next line.
        Assert.True(expected with { ReportedAmounts = outcome.ReportedAmounts } == outcome, $"{name}: {outcome}");
        Assert.Equal(expected.ReportedAmounts, outcome.ReportedAmounts);
    }

    [Fact]
    public void The_popup_gets_its_arguments_in_the_order_it_reads_them_and_reads_them_back()
    {
        var outcome = LevelCompletion.Compute("extra_one", 9, 10, 8, 9, levelsForReward: 10, coinsPerReward: 100);
        var args = outcome.PopupArgs(10, 100);
        Assert.Equal(new object[] { true, true, 9, 10, 10, 100 }, args.ToPopupData());
        Assert.Equal(args, LevelCompletePopupArgs.FromPopupData(args.ToPopupData()));
        Assert.Equal(new[] { 801, 105 }, outcome.ReportedAmounts);
    }

    [Fact]
    public void Missing_or_mistyped_popup_data_reads_as_a_harmless_replay()
    {
        Assert.Equal(new LevelCompletePopupArgs(false, false, 0, 0, 1, 0), LevelCompletePopupArgs.FromPopupData(null));
        // The list is one entry short. The mistyped "x" reads as false, the fifth value 0 is
        // raised to 1, and the missing sixth reads as 0.
        Assert.Equal(new LevelCompletePopupArgs(true, false, 0, 0, 1, 0), LevelCompletePopupArgs.FromPopupData(new List<object> { true, "x", 0, 0, 0 }));
    }
}
