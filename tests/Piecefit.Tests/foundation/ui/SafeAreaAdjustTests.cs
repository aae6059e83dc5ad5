/*
 * Checks how SafeAreaAdjust turns a screen's safe area into insets for a UI element. The top inset
 * is first tested as a plain calculation, then through a component on an element below a canvas,
 * then with no canvas at all. The scene cases step the player before they read a result.
 */
using System.Numerics;
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.UI;

public sealed class SafeAreaAdjustTests : SceneFixture
{
    /// <summary>
    /// A reported top of 0 brings in the estimate, 2340 × 0.04 = 93.6. The model counts as well:
    /// the same 80 becomes 100 for one listed model.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, "", 93.6f)]      // tall screen, no reported inset: 4 % of the long side
    [InlineData(1080, 1920, 0f, "", 0f)]         // 16:9 is not taller than the estimate's threshold
    [InlineData(1080, 2340, 80f, "", 80f)]       // a reported inset is taken as it is
    [InlineData(1080, 2340, 80f, "iPhone15,2", 100f)]
    [InlineData(1080, 2340, 80f, "iPhone14,2", 80f)]
    public void Raw_top_inset(float w, float h, float y, string model, float expected) =>
        Assert.Equal(expected, SafeAreaAdjust.RawTop(new Rect(0, y, w, h - y), w, h, model), 3);

    [Fact]
    public void Offsets_on_a_notched_screen_are_applied_to_the_element()
    {
        // The area starts at y 0, so the top uses the 93.6 estimate, while the remaining 2340 −
        // 2250 = 90 pixels go to the bottom.
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2250));
        var canvasRoot = new Element("canvas");
        canvasRoot.AddComponent<Canvas>();
        var content = new Element("content", canvasRoot);
        var adjust = content.AddComponent<SafeAreaAdjust>();
        Player.Step(1 / 60f);

        var canvas = canvasRoot.Rect;
        Assert.True(adjust.isSafeAreaApplied);
        Assert.Equal(Vector2.Zero, content.AnchorMin);
        Assert.Equal(Vector2.One, content.AnchorMax);
        Assert.Equal(-93.6f * canvas.Height / 2340f, content.OffsetMax.Y, 2);
        Assert.Equal(90f * canvas.Height / 2340f, content.OffsetMin.Y, 2);
        Assert.Equal(0f, content.OffsetMin.X, 3);
    }

    [Fact]
    public void Without_a_canvas_nothing_fails_and_nothing_is_applied()
    {
        var lone = new Element("lone").AddComponent<SafeAreaAdjust>();
        lone.isTriggerOthers = true;
        Player.StepFrames(2);
        Assert.False(lone.isSafeAreaApplied);
        Assert.DoesNotContain(Lines, l => l.Level == LogLevel.Error);
    }
}
