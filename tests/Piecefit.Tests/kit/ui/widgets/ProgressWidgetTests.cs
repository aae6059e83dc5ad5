/*
 * Checks how ProgressBar turns progress into a fill width, at once or animated, and how
 * ProgressRing turns it into two rotations. The bar tests share Bar, which builds a 560-wide track
 * with a fill inside it and hands the player to the test to dispose. Expected widths follow 60 +
 * 500 × progress.
 */
using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Widgets;

public class ProgressWidgetTests
{
    private static (Player, ProgressBar, Element holder) Bar()
    {
        var player = new HeadlessScene().Player;
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var holder = new Element("holder", canvas);
        var track = new Element("track", holder);
        track.SetSize(new Vector2(560, 40));
        var fill = new Element("fill", track);
        fill.SetSize(new Vector2(10, 40));
        var bar = holder.AddComponent<ProgressBar>();
        bar.barFillArea = track;
        bar.bar = fill;
        return (player, bar, holder);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(1f, 560f)]
    [InlineData(0.5f, 310f)]
    [InlineData(1.2f, 660f)]
    public void BarWidthRunsFromMinSizeToTheTrackUnclamped(float progress, float width)
    {
        // Progress 0.5 gives 60 + 0.5 × 500 = 310, and 1.2 gives 660, wider than the track,
        // because progress is not clamped.
        var (player, bar, _) = Bar();
        using (player) Assert.Equal(width, bar.GetBarWidth(progress), 3);
    }

    [Fact]
    public void ProgressSetWhileInactiveWaitsAndOnlyTheLastCounts()
    {
        var (player, bar, holder) = Bar();
        using var _ = player;
        holder.SetActive(false);
        bar.SetProgress(0.2f);
        bar.SetProgress(1f);
        player.StepFrames(3);
        // Still the width given in Bar, since the pending value is applied on the first frame
        // after reactivation.
        Assert.Equal(10f, bar.bar!.SizeDelta.X);
        holder.SetActive(true);
        player.StepFrames(1);
        Assert.Equal(560f, bar.bar!.SizeDelta.X, 3);
        Assert.False(bar.setOnUpdate);
    }

    [Fact]
    public void AnimatedProgressHoldsTheStartWidthThroughTheDelayThenGrowsLinearly()
    {
        var (player, bar, _) = Bar();
        using var owned = player;
        player.StepFrames(1);
        // Runs from 0.2 (160 wide) to 0.3 (210 wide) over 0.5 s after a 1 s delay. The steps below
        // reach 0.9 s, still waiting, then 1.2 s, part way, then 1.7 s, finished.
        bar.SetProgressAnimated(0.2f, 0.3f, 0.5f, 1f);
        Assert.Equal(160f, bar.bar!.SizeDelta.X, 3);
        player.StepFrames(10, 0.09f);
        Assert.Equal(160f, bar.bar!.SizeDelta.X, 3);
        player.StepFrames(3, 0.1f);
        Assert.InRange(bar.bar!.SizeDelta.X, 161f, 209f);
        player.StepFrames(5, 0.1f);
        Assert.Equal(210f, bar.bar!.SizeDelta.X, 3);
    }

    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0.25f, 90f, 180f)]
    [InlineData(0.75f, 0f, 90f)]
    [InlineData(1.5f, 0f, 0f)]
    public void RingHalvesTurnInSequence(float progress, float first, float second)
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var e = new Element("ring");
        var ring = e.AddComponent<ProgressRing>();
        ring.firstHalf = new Element("a", e);
        ring.secondHalf = new Element("b", e);
        // The first half turns from 180 to 0 over progress 0 to 0.5, then the second does the same
        // up to 1. At 0.75 the first is done and the second is at 90; beyond 1 both stay at 0.
        ring.SetProgress(progress);
        Assert.Equal(first, ring.firstHalf.LocalRotation, 3);
        Assert.Equal(second, ring.secondHalf.LocalRotation, 3);
    }
}
