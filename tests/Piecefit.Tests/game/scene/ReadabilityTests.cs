/*
 * Checks the contrast calculation on known colour pairs, then uses it to measure the reward count
 * of the level-complete popup in the built scene.
 */
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit;

namespace Piecefit.Tests.Game.Scene;

public class ReadabilityTests
{
    /// <summary>
    /// Compared to two decimals. Black on white gives (1 + 0.05) / (0 + 0.05) = 21, the highest
    /// ratio, and equal colours give 1, the lowest.
    /// </summary>
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#777777", "#777777", 1.0)]
    [InlineData("#FFFFFF", "#FFC83D", 1.55)] // white on the gold bar, where the reward count once stood
    public void The_contrast_ratio_follows_the_accessibility_formula(string a, string b, double expected) =>
        Assert.Equal(expected, ColorContrast.Ratio(Color.Hex(a), Color.Hex(b)), 2);

    [Fact]
    public void The_reward_count_reads_at_four_and_a_half_to_one_on_the_filled_and_the_empty_bar()
    {
        using var dir = new TempDir();
        using var s = new GameSceneDriver(dir.Path);
        var popup = s.Parts.LevelComplete!;
        var text = popup.rewardProgressText!;
        var track = text.Element.Parent!;
        var fill = popup.rewardProgressBar!.bar!;
        // The fill grows across the track under the count, so the text must be readable on both
        // colours.
        foreach (var background in new[] { track.GetComponent<Graphic>()!.Color, fill.GetComponent<Graphic>()!.Color })
        {
            var ratio = ColorContrast.Ratio(text.Color, background);
            Assert.True(ratio >= ColorContrast.TextMinimum, $"the count has {ratio:0.00}:1 on {background}");
        }
    }
}
