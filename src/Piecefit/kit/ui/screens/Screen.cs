using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// A full-size screen of the interface. Exactly one is shown at a time; <see cref="ScreenManager"/> switches
/// them by <see cref="id"/>. Visibility is the element's group: alpha and whether it takes touches.
/// </summary>
public class Screen : AdjustRectForSafeArea
{
    /// <summary>The id by which the screen is shown.</summary>
    public string id = string.Empty;

    /// <summary>How the screen is shown.</summary>
    public TransitionInfo showTransition = new();

    /// <summary>How the screen disappears.</summary>
    public TransitionInfo hideTransition = new();

    /// <summary>One-time set-up, run by the screen manager before the screen is first hidden.</summary>
    public virtual void Initialize() { }

    /// <summary>Brings the screen in; <paramref name="back"/> reverses the swipe direction.</summary>
    public virtual void Show(bool back, bool immediate)
    {
        Transition(showTransition, back, immediate, true);
        OnShowing();
    }

    /// <summary>Takes the screen away; <paramref name="back"/> reverses the swipe direction.</summary>
    public virtual void Hide(bool back, bool immediate)
    {
        Transition(hideTransition, back, immediate, false);
        OnHiding();
    }

    /// <summary>Runs after every show request.</summary>
    public virtual void OnShowing() { }

    /// <summary>Runs after every hide request.</summary>
    public virtual void OnHiding() { }

    /// <summary>Fully shown and touchable, or invisible and letting touches through.</summary>
    public void SetVisibility(bool isVisible)
    {
        var cg = CG;
        cg.Alpha = isVisible ? 1f : 0f;
        cg.Interactable = isVisible;
        cg.BlocksRaycasts = isVisible;
    }

    /// <summary>Applies a transition: at once, or animated over its duration (zero when immediate).</summary>
    public void Transition(TransitionInfo transition, bool back, bool immediate, bool show)
    {
        if (!transition.animate)
        {
            // A running animated transition would otherwise finish later and undo this switch.
            UIAnimation.DestroyAllAnimations(Element);
            SetVisibility(show);
        }
        else
        {
            SetVisibility(true);
            if (!show)
            {
                // A leaving screen stays in view until its animation ends, but it is no longer the current
                // one: a tap on it (a second tap on the button that left it, a drag on its board) would act
                // on a screen the player has left, so touches pass through to the screen coming in.
                CG.Interactable = false;
                CG.BlocksRaycasts = false;
            }
            var duration = immediate ? 0f : transition.animationDuration;
            if (transition.animationType == TransitionInfo.Type.Swipe) StartSwipeAnimation(transition, duration, back, show);
            else StartFadeAnimation(transition, duration, show);
            if (immediate && !show) SetVisibility(false);
        }
        transition.onTransition.Invoke();
    }

    /// <summary>Fades the group's alpha in or out; a finished fade-out makes the screen invisible.</summary>
    public void StartFadeAnimation(TransitionInfo transition, float duration, bool show)
    {
        var anim = UIAnimation.Alpha(CG, show ? 0f : 1f, show ? 1f : 0f, duration);
        Play(anim, transition, show);
    }

    /// <summary>Slides the screen horizontally by its own width, direction by <paramref name="back"/>.</summary>
    public void StartSwipeAnimation(TransitionInfo transition, float duration, bool back, bool show)
    {
        var w = RectT.Rect.Width;
        var (from, to) = (show, back) switch
        {
            (true, false) => (w, 0f),
            (true, true) => (-w, 0f),
            (false, false) => (0f, -w),
            _ => (0f, w),
        };
        Play(UIAnimation.PositionX(RectT, from, to, duration), transition, show);
    }

    private void Play(UIAnimation anim, TransitionInfo transition, bool show)
    {
        anim.style = transition.animationStyle;
        anim.animationCurve = transition.animationCurve;
        anim.startOnFirstFrame = true;
        // Setting the callback every time re-targets a running hide: a show must drop its end step.
        anim.OnAnimationFinished = show ? null : _ => SetVisibility(false);
        anim.Play();
    }
}
