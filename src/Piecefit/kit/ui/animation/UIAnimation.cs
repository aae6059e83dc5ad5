using System.Collections;
using Engine;
using EColor = Engine.Color;

namespace Vorn;

/// <summary>
/// Drives one property of its element (position, scale, rotation, size, colour or group alpha) from a
/// start to an end value over a duration, with easing, an optional delay, looping and a finish callback.
/// The static factories reuse the element's live animation of the same kind, so a second request
/// re-targets a running animation instead of fighting it.
/// </summary>
public sealed partial class UIAnimation : Component
{
    /// <summary>The property an animation drives.</summary>
    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,
    }

    /// <summary>What happens when a run ends.</summary>
    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    /// <summary>Easing of a run.</summary>
    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,
    }

    public string? id;
    public Type type = Type.PositionX;
    public LoopType loopType = LoopType.None;
    public Style style = Style.Linear;
    public float duration;
    public float startDelay;
    public bool startOnFirstFrame;
    public bool useCurrentFrom;
    public bool playOnStart;
    public AnimationCurve? animationCurve;
    public float fromValue;
    public float toValue;
    public EColor fromColor = EColor.White;
    public EColor toColor = EColor.White;

    public float elapsedTime;
    public bool isPlaying;
    public bool destroyOnFinish;
    public bool isDestroyed;

    private Element? rectT;
    private Graphic? graphic;
    private CanvasGroup? canvasGroup;
    private Routine? delayRoutine;

    /// <summary>Called with the element when a non-looping run ends.</summary>
    public Action<Element>? OnAnimationFinished { get; set; }

    /// <summary>True while a run is in progress (not while only waiting out the start delay).</summary>
    public bool IsPlaying => isPlaying;

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    /// <summary>Binds the target, takes the start value if asked and starts a run, after the delay if one is set.</summary>
    public void Play()
    {
        if (!BindTarget()) return;
        if (useCurrentFrom) ReadCurrentValue();
        if (startOnFirstFrame) Apply(0f);

        StopDelay();
        if (startDelay > 0f && IsActiveAndEnabled)
        {
            isPlaying = false;
            delayRoutine = StartRoutine(DelayedStart());
        }
        else
        {
            PlayAnimation();
        }
    }

    /// <summary>Stops the run where it is; the property keeps its value and no callback runs.</summary>
    public void Stop()
    {
        StopDelay();
        isPlaying = false;
    }

    /// <summary>Restarts the clock of the run.</summary>
    public void PlayAnimation()
    {
        elapsedTime = 0f;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        elapsedTime += Time.DeltaTime;
        Apply(elapsedTime);
        if (duration <= elapsedTime) Finish();
    }

    private void Finish()
    {
        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Reverse:
                useCurrentFrom = false;
                (fromValue, toValue) = (toValue, fromValue);
                (fromColor, toColor) = (toColor, fromColor);
                Play();
                break;
            case LoopType.Repeat:
                Play();
                break;
            default:
                if (destroyOnFinish)
                {
                    isDestroyed = true;
                    Destroy(this);
                }
                OnAnimationFinished?.Invoke(Element);
                break;
        }
    }

    private IEnumerator DelayedStart()
    {
        yield return new WaitForSeconds(startDelay);
        delayRoutine = null;
        PlayAnimation();
    }

    private void StopDelay()
    {
        if (delayRoutine is null) return;
        StopRoutine(delayRoutine);
        delayRoutine = null;
    }

    /// <summary>The eased progress at a time of the run.</summary>
    internal float Eased(float time)
    {
        var t = duration == 0f ? 1f : MathF.Min(time, duration) / duration;
        return style switch
        {
            Style.EaseIn => Utilities.EaseIn(t),
            Style.EaseOut => Utilities.EaseOut(t),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    private void Apply(float time)
    {
        var eased = Eased(time);
        if (type == Type.Color)
        {
            if (graphic is null) return;
            var k = Math.Clamp(eased, 0f, 1f);
            graphic.Color = new EColor(
                fromColor.R + k * (toColor.R - fromColor.R),
                fromColor.G + k * (toColor.G - fromColor.G),
                fromColor.B + k * (toColor.B - fromColor.B),
                fromColor.A + k * (toColor.A - fromColor.A));
            return;
        }
        WriteValue(fromValue + eased * (toValue - fromValue));
    }

    private void WriteValue(float value)
    {
        var e = Element;
        switch (type)
        {
            case Type.PositionX: e.AnchoredPosition = e.AnchoredPosition with { X = value }; break;
            case Type.PositionY: e.AnchoredPosition = e.AnchoredPosition with { Y = value }; break;
            case Type.ScaleX: e.LocalScale = e.LocalScale with { X = value }; break;
            case Type.ScaleY: e.LocalScale = e.LocalScale with { Y = value }; break;
            case Type.RotationZ: e.LocalRotation = value; break;
            case Type.Width: e.SizeDelta = e.SizeDelta with { X = value }; break;
            case Type.Height: e.SizeDelta = e.SizeDelta with { Y = value }; break;
            case Type.Alpha: if (canvasGroup is not null) canvasGroup.Alpha = value; break;
        }
    }

    private void ReadCurrentValue()
    {
        var e = Element;
        switch (type)
        {
            case Type.PositionX: fromValue = e.AnchoredPosition.X; break;
            case Type.PositionY: fromValue = e.AnchoredPosition.Y; break;
            case Type.ScaleX: fromValue = e.LocalScale.X; break;
            case Type.ScaleY: fromValue = e.LocalScale.Y; break;
            case Type.RotationZ: fromValue = e.LocalRotation; break;
            case Type.Width: fromValue = e.SizeDelta.X; break;
            case Type.Height: fromValue = e.SizeDelta.Y; break;
            case Type.Color: if (graphic is not null) fromColor = graphic.Color; break;
            case Type.Alpha: if (canvasGroup is not null) fromValue = canvasGroup.Alpha; break;
        }
    }

    private bool BindTarget()
    {
        string? missing = null;
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height:
                rectT = Element;
                break;
            case Type.Color:
                graphic = Element.GetComponent<Graphic>();
                if (graphic is null) missing = "drawable";
                break;
            case Type.Alpha:
                canvasGroup = Element.GetComponent<CanvasGroup>();
                if (canvasGroup is null) missing = "visibility group";
                break;
        }
        if (missing is null) return true;
        Log.Error($"[UIAnimation] Cannot play {type} animation on '{Element.Name}': the element has no {missing}.");
        return false;
    }
}
