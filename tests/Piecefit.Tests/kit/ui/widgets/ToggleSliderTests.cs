/*
 * Drives a ToggleSlider on a 200-wide track and checks its state, events, knob position and
 * colours. The constructor wires up the widget and steps one frame, so each test starts switched
 * off with one event already recorded. Tests then change the switch through its methods, through
 * UpdateHandlePosition with points from ScreenAt, or through real pointer events.
 */
using System.Numerics;
using Engine;
using Vorn;
using EColor = Engine.Color;

namespace Piecefit.Tests.Kit.UI.Widgets;

public sealed class ToggleSliderTests : IDisposable
{
    private readonly HeadlessScene _scene = new();
    private readonly ToggleSlider _toggle;
    /// <summary>
    /// Holds each raised value in order. It starts with the false from the first frame, so tests
    /// that count events must allow for it or clear the list.
    /// </summary>
    private readonly List<bool> _changes = new();

    public ToggleSliderTests()
    {
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var track = new Element("track", canvas);
        track.SetSize(new Vector2(200, 80));
        track.AddComponent<Image>();
        var handle = new Element("handle", track);
        handle.SetSize(new Vector2(80, 80));
        var onLabel = new Element("on", track).AddComponent<Text>();
        var offLabel = new Element("off", track).AddComponent<Text>();
        _toggle = track.AddComponent<ToggleSlider>();
        _toggle.handle = handle;
        _toggle.handleSlideArea = track;
        _toggle.handleColorGraphic = handle.AddComponent<Image>();
        _toggle.handleOnColor = new EColor(0, 1, 0, 1);
        _toggle.handleOffColor = new EColor(1, 0, 0, 1);
        _toggle.onText = onLabel;
        _toggle.offText = offLabel;
        _toggle.defaultIsOn = false;
        // Must be attached before the frame below, or the event raised for the default state would
        // be missed.
        _toggle.OnValueChanged = _changes.Add;
        _scene.Player.StepFrames(1);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Turns an x measured from the middle of the track into the screen point that the pointer
    /// methods expect, so -100 and 100 are the track's ends.
    /// </summary>
    private Vector2 ScreenAt(float localX) => _toggle.handleSlideArea!.LocalToScreen(new Vector2(localX, 0));

    [Fact]
    public void FirstFrameAppliesTheDefaultAndRaisesTheEvent()
    {
        Assert.False(_toggle.IsOn);
        Assert.Equal(new[] { false }, _changes);
        // The knob rests with its centre on the track's end, half of 200 to the left, without
        // allowing for its own width.
        Assert.Equal(-100f, _toggle.handle!.AnchoredPosition.X);
        Assert.Equal(new EColor(1, 0, 0, 1), _toggle.handleColorGraphic!.Color);
        Assert.Equal(0f, _toggle.onText!.Color.A);
        Assert.Equal(1f, _toggle.offText!.Color.A);
    }

    [Fact]
    public void SetToggleWithTheSameStateStillRaisesTheEvent()
    {
        _toggle.SetToggle(false, false);
        Assert.Equal(new[] { false, false }, _changes);
    }

    [Fact]
    public void WithoutASlideSpeedToggleJumpsToTheOtherEnd()
    {
        _toggle.Toggle();
        Assert.True(_toggle.IsOn);
        Assert.Equal(100f, _toggle.handle!.AnchoredPosition.X);
        Assert.Equal(new EColor(0, 1, 0, 1), _toggle.handleColorGraphic!.Color);
        Assert.Equal(1f, _toggle.onText!.Color.A);
        Assert.Equal(0f, _toggle.offText!.Color.A);
    }

    [Fact]
    public void WithASlideSpeedTheKnobSlidesAndColoursFollowIt()
    {
        _toggle.handleAnimSpeed = 0.3f;
        _toggle.Toggle();
        Assert.True(_toggle.isHandleAnimating);
        // Colours read the knob in the switch's own frame step, so they trail the slide by a frame.
        _scene.Player.Step(0.05f);
        _scene.Player.Step(0.05f);
        var x = _toggle.handle!.AnchoredPosition.X;
        // After 0.1 s the knob must be strictly between the ends, which tells a slide from a jump.
        Assert.InRange(x, -99f, 99f);
        Assert.InRange(_toggle.onText!.Color.A, 0.01f, 0.99f);
        // Enough frames for the slide to finish and for the colours to catch up with the knob's
        // final place.
        _scene.Player.StepFrames(30);
        Assert.False(_toggle.isHandleAnimating);
        Assert.Equal(100f, _toggle.handle!.AnchoredPosition.X, 3);
        Assert.Equal(1f, _toggle.onText!.Color.A);
    }

    [Theory]
    [InlineData(false, 50f, true)]
    [InlineData(false, -50f, false)]
    [InlineData(true, 0f, false)]
    [InlineData(true, 60f, true)]
    public void APressObeysTheHalfItLandsOn(bool startOn, float localX, bool expected)
    {
        _toggle.SetToggle(startOn, false);
        // Drops the events from the default and from SetToggle, leaving those caused by the press.
        // A press on the half that matches the current state raises none.
        _changes.Clear();
        // The middle belongs to the off half: a press at x = 0 turns a switch that is on to off.
        _toggle.UpdateHandlePosition(ScreenAt(localX), false);
        Assert.Equal(expected, _toggle.IsOn);
        Assert.Equal(startOn == expected ? 0 : 1, _changes.Count);
    }

    [Fact]
    public void FollowingThePointerTheReleaseHalfDecides()
    {
        _toggle.handleFollowsMouse = true;
        // While the pointer is still held, the knob moves to 70 but the state does not change,
        // even though 70 is on the on half.
        _toggle.UpdateHandlePosition(ScreenAt(70f), false);
        Assert.False(_toggle.IsOn);
        Assert.Equal(70f, _toggle.handle!.AnchoredPosition.X, 3);
        // Releasing on the off half agrees with the current state, so nothing switches and the
        // knob stays where the drag left it.
        _toggle.UpdateHandlePosition(ScreenAt(-30f), true);
        Assert.False(_toggle.IsOn);
        Assert.Equal(70f, _toggle.handle!.AnchoredPosition.X, 3);
        // 400 is far beyond the track's end at 100, yet it still counts as the on half.
        _toggle.UpdateHandlePosition(ScreenAt(400f), true);
        Assert.True(_toggle.IsOn);
    }

    [Fact]
    public void RealPointerEventsSwitchIt()
    {
        var at = ScreenAt(60f);
        _scene.Player.PointerDown(at);
        // A frame runs after the press and another after the release, so each is handled
        // separately, as with a real tap.
        _scene.Player.StepFrames(1);
        _scene.Player.PointerUp(at);
        _scene.Player.StepFrames(1);
        Assert.True(_toggle.IsOn);
        Assert.False(_toggle.isHandleMoving);
    }
}
