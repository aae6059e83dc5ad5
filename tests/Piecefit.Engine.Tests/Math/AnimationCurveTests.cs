/*
 * Checks the values an AnimationCurve gives between its keys, on them and outside them. The tests
 * build curves through the factory methods or from explicit keyframes and compare Evaluate() with
 * results worked out by hand, covering tangents, wrap modes and key order.
 */
namespace Engine.Tests.Math;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3t² - 2t³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Ease_in_out_is_the_smooth_step_with_flat_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    /// <summary>
    /// The slope is (6 - 2) / (2 - 0) = 2, so t = 1.5 gives 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    public void Linear_curves_are_straight_between_their_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 2, 2, 6).Evaluate(t), 5);

    [Fact]
    public void Constant_curves_and_curves_of_one_key_are_flat_and_an_empty_curve_is_zero()
    {
        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.5f, 7)).Evaluate(99));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void Tangents_shape_the_segment_so_a_curve_can_overshoot()
    {
        // Leaves 0 steeply and arrives at 1 from above: overshoots past 1 before settling.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, -2, 0));
        var max = Enumerable.Range(0, 101).Select(i => curve.Evaluate(i / 100f)).Max();
        Assert.True(max > 1.1f, $"peak {max}");
        Assert.Equal(1f, curve.Evaluate(1));
        // A step out-tangent holds the value until the next key.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 9));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(9f, step.Evaluate(1f));
    }

    /// <summary>
    /// The keys span 2 units of time. Loop takes t = 0.5 to 2.5, value 1.5. PingPong runs backwards
    /// on every second pass: t = 5.5 lies 4.5 after the start, one full cycle of 4 plus 0.5, so it
    /// reads t = 1.5, value 0.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 4f, 2f)]
    [InlineData(CurveWrapMode.Clamp, 0f, 0f)]
    [InlineData(CurveWrapMode.Loop, 4f, 1f)]
    [InlineData(CurveWrapMode.Loop, 0.5f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, 4f, 1f)]
    [InlineData(CurveWrapMode.PingPong, 5.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 0f, 1f)]
    public void Wrap_modes_continue_the_curve_outside_its_keys(CurveWrapMode mode, float t, float expected)
    {
        // value = t - 1 between the keys at t = 1 and t = 3.
        var curve = AnimationCurve.Linear(1, 0, 3, 2);
        // Both sides get the mode, as the rows lie before the first key as well as after the last.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        // AddKey returns the index after sorting: 0.5 falls between 0 and 1.
        var index = curve.AddKey(0.5f, 5);
        Assert.Equal(1, index);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(0.5f));
    }
}
