/*
 * Checks SafeZoneMover, which shifts a top-anchored element below the top inset and fits an
 * element anchored elsewhere over the safe area. The notch estimate is tested alone; the other
 * cases set the screen, build a canvas with one child, add the component and step the player. The
 * component aligns more than once, so the cases also cover what later alignments do.
 */
using System.Numerics;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.UI;

public sealed class SafeZoneMoverTests : SceneFixture
{
    /// <summary>
    /// The estimate uses the longer side, so both orientations of 1080 × 2340 give 2340 × 0.0352 =
    /// 82.368.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 2340 * 0.0352f)] // 2:1 or taller: a notch is assumed
    [InlineData(2340, 1080, 2340 * 0.0352f)]
    [InlineData(540, 960, 0f)]               // the desktop window: no notch
    [InlineData(1080, 1920, 0f)]
    public void Notch_estimate(int w, int h, float expected) =>
        Assert.Equal(expected, SafeZoneMover.NotchEstimate(w, h), 3);

    private (Element canvas, Element target) Build(Vector2 anchor, Vector2 position)
    {
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 2340);
        var target = new Element("bar", canvas) { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position };
        return (canvas, target);
    }

    [Fact]
    public void Top_anchored_element_moves_down_by_the_top_inset_once()
    {
        // The area ends at 2240, which leaves 100 pixels at the top. That reported inset is
        // expected in the result, not the 82.368 estimate for this screen size.
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2240));
        var (canvas, bar) = Build(new Vector2(0.5f, 1f), new Vector2(0, -50));
        var mover = bar.AddComponent<SafeZoneMover>();
        Player.Step(1 / 60f);

        var k = canvas.Rect.Height / 2340f;
        Assert.Equal(-50f - 100f * k, bar.AnchoredPosition.Y, 3);
        Assert.Equal(100f * k, mover.currOffset, 3);

        // The later alignments leave an element that has already moved where it is.
        Player.StepFrames(240, 1 / 60f);
        Assert.Equal(-50f - 100f * k, bar.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Other_elements_are_fitted_over_the_safe_area()
    {
        Screen.SetSize(1080, 2340, new Rect(0, 60, 1080, 2200));
        var (canvas, panel) = Build(new Vector2(0.5f, 0.5f), Vector2.Zero);
        panel.AddComponent<SafeZoneMover>();
        Player.Step(1 / 60f);

        var k = canvas.Rect.Height / 2340f;
        Assert.Equal(Vector2.Zero, panel.Pivot);
        Assert.Equal(new Vector2(0, 60 * k), panel.AnchoredPosition);
        Assert.Equal(1080 * k, panel.SizeDelta.X, 3);
        Assert.Equal(2200 * k, panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void A_safe_area_reported_late_is_picked_up_by_the_one_second_alignment()
    {
        Screen.SetSize(1080, 1920);
        var (canvas, bar) = Build(new Vector2(0.5f, 1f), Vector2.Zero);
        bar.AddComponent<SafeZoneMover>();
        Player.Step(1 / 60f);
        Assert.Equal(0f, bar.AnchoredPosition.Y);

        Screen.SetSize(1080, 1920, new Rect(0, 0, 1080, 1840));
        // With the first step this makes 31 frames, about 0.52 s, too early for the one-second
        // alignment. The next 40 frames reach about 1.18 s, and the 1920 − 1840 = 80 pixel inset
        // is applied.
        Player.StepFrames(30, 1 / 60f);
        Assert.Equal(0f, bar.AnchoredPosition.Y);
        Player.StepFrames(40, 1 / 60f);
        Assert.Equal(-80f * canvas.Rect.Height / 1920f, bar.AnchoredPosition.Y, 3);
    }
}
