/*
 * Checks how a canvas turns screen size into a scale factor, first through the bare formula and
 * then on a live root canvas. The live tests cover both moments of refitting: in a frame after the
 * screen changed, and at once when a property is set.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class CanvasTests : EngineTest
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void The_scale_factor_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        // For 1080 by 960 the ratios are 1 and 0.5. Halfway between their logarithms lies 0.7071,
        // where a plain average would give 0.75.
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), match), 4);
    }

    [Fact]
    public void A_root_canvas_follows_the_screen_in_reference_units()
    {
        var root = new Element("canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0;
        Screen.SetSize(540, 960);
        Frame();
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), root.Rect.Size);
        var full = new Element("full", root);
        full.Stretch();
        // World bounds are in screen pixels: 1080 units times 0.5 is 540.
        Assert.Equal(new Vector2(540, 960), full.WorldBounds.Size);
    }

    [Fact]
    public void Configuring_a_canvas_after_adding_it_refits_it_before_the_next_frame()
    {
        Screen.SetSize(540, 960);
        var root = new Element("canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540, 960);
        // No frame has run since the setter, so the setter itself must have refitted the canvas.
        Assert.Equal(new Vector2(540, 960), root.Rect.Size);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, canvas.ScaleFactor);
    }
}
