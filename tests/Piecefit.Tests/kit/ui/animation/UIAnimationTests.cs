/*
 * Runs UIAnimation in a headless scene and checks the animated properties after a known number of
 * frames. A test builds a Scene, gets an animation from a factory method, sets its style, loop or
 * callback, calls Play and then steps the scene's Player, which moves time forward. Nothing
 * advances between steps, so a value can be worked out from frames times frame length. The later
 * tests drive the UIElement effects Shake, Twist and Pulse, and SwapText, which chain several
 * animations.
 */
using System.Numerics;
using Engine;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Kit.UI.Animation;

public class UIAnimationTests
{
    /// <summary>
    /// Ten of these frames make one second, so five frames reach the middle of a one-second run.
    /// </summary>
    private const float Frame = 0.1f;

    private sealed class Scene : HeadlessScene
    {
        public Scene() : base(540, 960) => Target = new Element("target");

        public Element Target { get; }
    }

    /// <summary>
    /// The expected fractions are cubic: easing in gives 0.5^3 = 0.125 at half time, and easing out
    /// gives 1 - 0.5^3 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.Style.Linear, 0.5f)]
    [InlineData(UIAnimation.Style.EaseIn, 0.125f)]
    [InlineData(UIAnimation.Style.EaseOut, 0.875f)]
    public void Styles_ease_the_value_at_mid_run(UIAnimation.Style style, float expected)
    {
        using var s = new Scene();
        var a = UIAnimation.PositionX(s.Target, 0f, 100f, 1f);
        a.style = style;
        a.Play();
        s.Player.StepFrames(5, Frame);
        Assert.Equal(expected * 100f, s.Target.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_custom_curve_may_overshoot_numbers_but_colours_stop_at_the_end()
    {
        using var s = new Scene();
        // The middle key lies above 1 on purpose: at half time the curve asks for 120% of the way.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var scale = UIAnimation.ScaleX(s.Target, 0f, 1f, 1f);
        scale.style = UIAnimation.Style.Custom;
        scale.animationCurve = curve;
        scale.Play();
        var image = s.Target.AddComponent<Image>();
        var colour = UIAnimation.Color(image, Color.Black, Color.White, 1f);
        colour.style = UIAnimation.Style.Custom;
        colour.animationCurve = curve;
        colour.Play();

        s.Player.StepFrames(5, Frame);
        Assert.Equal(1.2f, s.Target.LocalScale.X, 3);
        // The same 1.2 that carries the scale past its end value must leave the colour at white.
        Assert.Equal(Color.White, image.Color);
        // Twelve frames in total take the run past its one second, where the scale must settle on
        // the end value and not on the overshoot.
        s.Player.StepFrames(7, Frame);
        Assert.Equal(1f, s.Target.LocalScale.X, 3);
    }

    [Fact]
    public void Reverse_loops_back_and_forth_without_finishing()
    {
        using var s = new Scene();
        var finished = 0;
        // Half a second at 0.1 per frame gives five steps of 0.2 for each leg, so fifteen frames
        // cover up, down and up again.
        var a = UIAnimation.PositionY(s.Target, 0f, 1f, 0.5f);
        a.loopType = UIAnimation.LoopType.Reverse;
        a.OnAnimationFinished = _ => finished++;
        a.Play();
        var seen = new List<float>();
        for (var i = 0; i < 15; i++)
        {
            s.Player.Step(Frame);
            seen.Add(MathF.Round(s.Target.AnchoredPosition.Y, 2));
        }
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, seen);
        // A turn at either end does not count as finishing, so code waiting for the callback would
        // wait for as long as the loop runs.
        Assert.Equal(0, finished);
        Assert.True(a.Alive());
    }

    [Fact]
    public void A_second_request_retargets_the_running_animation_and_keeps_the_last_callback()
    {
        using var s = new Scene();
        var group = s.Target.AddComponent<CanvasGroup>();
        var calls = new List<string>();
        var first = UIAnimation.Alpha(group, 1f, 0f, 1f);
        first.OnAnimationFinished = _ => calls.Add("hide");
        first.style = UIAnimation.Style.EaseIn;
        first.Play();
        s.Player.StepFrames(4, Frame);

        // This overload takes only an end value and a duration, and starts from the current alpha.
        // Since an alpha animation is already running on the group, the same object comes back
        // with its earlier settings, including the EaseIn style, so a caller must set whatever it
        // wants changed.
        var second = UIAnimation.Alpha(group, 1f, 0.5f);
        Assert.Same(first, second);
        Assert.Equal(UIAnimation.Style.EaseIn, second.style);
        second.style = UIAnimation.Style.Linear;
        second.OnAnimationFinished = _ => calls.Add("show");
        var from = group.Alpha;
        second.Play();
        s.Player.StepFrames(6, Frame);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(from < 1f);
        // Setting the callback replaces the former one, so the interrupted hide never reports.
        Assert.Equal(new[] { "show" }, calls);
        // A finished animation removes itself from its element.
        Assert.Empty(s.Target.GetComponents<UIAnimation>());

        // Once gone, the next request makes a fresh animation.
        Assert.NotSame(first, UIAnimation.Alpha(group, 0f, 1f));
    }

    [Fact]
    public void Zero_duration_applies_the_end_at_once_and_finishes_next_frame()
    {
        using var s = new Scene();
        var done = 0;
        var a = UIAnimation.Width(s.Target, 0f, 300f, 0f);
        a.startOnFirstFrame = true;
        a.OnAnimationFinished = _ => done++;
        a.Play();
        // The end value is in place as soon as Play returns, but the callback waits for the next
        // frame, so code after Play still runs before it.
        Assert.Equal(300f, s.Target.SizeDelta.X);
        Assert.Equal(0, done);
        s.Player.Step(Frame);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_start_delay_waits_in_scaled_time()
    {
        using var s = new Scene();
        var a = UIAnimation.PositionX(s.Target, 0f, 10f, 1f);
        a.startDelay = 0.5f;
        a.Play();
        // The checks fall at 0.4 and 0.6 seconds, either side of the 0.5 delay, so they do not
        // depend on how summed frame times round at the boundary.
        s.Player.StepFrames(4, Frame);
        Assert.False(a.IsPlaying);
        s.Player.StepFrames(2, Frame);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void A_missing_target_logs_and_does_not_play()
    {
        using var s = new Scene();
        // The target has no CanvasGroup, which an alpha animation needs. Play must log the
        // animation type, the element and what is missing, and must not throw.
        var a = UIAnimation.CreateAnimation(UIAnimation.Type.Alpha, s.Target, false, 0f, 1f, 1f);
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.Contains(s.Logs, l => l.StartsWith("[UIAnimation] Cannot play Alpha") && l.Contains("target") && l.Contains("visibility group"));
    }

    [Fact]
    public void Shake_moves_to_the_sides_and_settles_on_the_origin()
    {
        using var s = new Scene();
        var element = s.Target.AddComponent<UIElement>();
        s.Target.AnchoredPosition = new Vector2(10, 0);
        element.Shake(10f, 3, 5f, 0.1f);
        var targets = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            var a = UIAnimation.GetAnimation(s.Target, UIAnimation.Type.PositionX);
            // Sampling before each step, and skipping repeats and destroyed animations, reduces
            // the frames to the list of distinct destinations.
            if (a is { isDestroyed: false } && (targets.Count == 0 || targets[^1] != a.toValue)) targets.Add(a.toValue);
            s.Player.Step(0.05f);
        }
        s.Player.StepFrames(10, 0.05f);
        // With origin 10 and distance 5 the three moves go to 5, 15 and 5, and a last one returns
        // to 10.
        Assert.Equal(new[] { 5f, 15f, 5f, 10f }, targets);
        Assert.Equal(10f, s.Target.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Twist_rocks_and_returns_to_zero()
    {
        using var s = new Scene();
        var element = s.Target.AddComponent<UIElement>();
        element.Twist(2, 10f, 0.2f);
        var legs = new List<(float, float)>();
        for (var i = 0; i < 20; i++)
        {
            var a = UIAnimation.GetAnimation(s.Target, UIAnimation.Type.RotationZ);
            if (a is { isDestroyed: false } && (legs.Count == 0 || legs[^1] != (a.fromValue, a.toValue))) legs.Add((a.fromValue, a.toValue));
            s.Player.Step(0.05f);
        }
        // Each leg starts at the angle where the one before ended, so the rotation does not jump.
        // A count of 2 gives four legs, including the return to zero.
        Assert.Equal(new[] { (0f, -10f), (-10f, 10f), (10f, -10f), (-10f, 0f) }, legs);
        Assert.Equal(0f, s.Target.LocalRotation, 3);
    }

    [Fact]
    public void Pulse_grows_and_returns_to_the_original_scale()
    {
        using var s = new Scene();
        var element = s.Target.AddComponent<UIElement>();
        element.Pulse(Vector2.One, 2, 1.5f, 0.4f);
        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            s.Player.Step(0.05f);
            // The peak is sampled once per frame, so it comes out as 1.5 only if some step lands
            // on or very near the top.
            peak = MathF.Max(peak, s.Target.LocalScale.X);
        }
        Assert.Equal(1.5f, peak, 2);
        Assert.Equal(Vector2.One, s.Target.LocalScale);
    }

    [Fact]
    public void Swap_text_fades_out_swaps_and_fades_back_in()
    {
        using var s = new Scene();
        var text = s.Target.AddComponent<Text>();
        text.Value = "old";
        UIAnimation.SwapText(text, "new", 1f);
        // The checks place the swap between 0.3 and 0.8 seconds, while the text is faded; full
        // alpha is checked only at 1.6 seconds, after the fade back in.
        s.Player.StepFrames(3, Frame);
        Assert.Equal("old", text.Value);
        Assert.True(text.Color.A < 1f);
        s.Player.StepFrames(5, Frame);
        Assert.Equal("new", text.Value);
        s.Player.StepFrames(8, Frame);
        Assert.Equal(1f, text.Color.A, 3);
    }
}
