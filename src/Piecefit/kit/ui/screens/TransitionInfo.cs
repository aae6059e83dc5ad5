using Engine;

namespace Vorn;

/// <summary>How a screen appears or disappears: at once, by a fade of its group, or by a horizontal swipe.</summary>
public sealed class TransitionInfo
{
    /// <summary>Kinds of animated transition.</summary>
    public enum Type
    {
        Fade = 0,
        Swipe = 1,
    }

    /// <summary>Animate the change; otherwise visibility switches at once.</summary>
    public bool animate = true;

    /// <summary>Kind of animation.</summary>
    public Type animationType = Type.Fade;

    /// <summary>Length of the animation in seconds.</summary>
    public float animationDuration = 0.3f;

    /// <summary>Easing of the animation.</summary>
    public UIAnimation.Style animationStyle = UIAnimation.Style.EaseOut;

    /// <summary>Curve used when the style is <see cref="UIAnimation.Style.Custom"/>.</summary>
    public AnimationCurve? animationCurve;

    /// <summary>Raised at the start of every show or hide that uses this transition.</summary>
    public EngineEvent onTransition = new();
}
