using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// A panel shown above the screens. It animates in (fade or zoom), hands its result to the caller's
/// close callback, fades out and goes back to the bottom of its siblings, inactive.
/// </summary>
public class Popup : UIElement
{
    /// <summary>Show animations.</summary>
    public enum AnimType
    {
        Fade = 0,
        Zoom = 1,
    }

    /// <summary>Life states.</summary>
    public enum State
    {
        Shown = 0,
        Hidden = 1,
        Showing = 2,
        Hidding = 3,
    }

    /// <summary>The device's back key may close this popup.</summary>
    public bool canAndroidBackClosePopup;

    /// <summary>Length of the show and hide animations in seconds.</summary>
    public float animDuration = 0.3f;

    /// <summary>Show animation.</summary>
    public AnimType animType = AnimType.Zoom;

    /// <summary>Curve of the zoom; a slight overshoot by default.</summary>
    public AnimationCurve animCurve = new(new Keyframe(0f, 0f, 0f, 3.2f), new Keyframe(0.6f, 1.06f), new Keyframe(1f, 1f));

    /// <summary>The inner panel that the zoom scales; the popup's own element when not set.</summary>
    public Element? animContainer;

    /// <summary>Left to subclasses.</summary>
    public bool isInitialized;

    /// <summary>Life state.</summary>
    public State state = State.Shown;

    /// <summary>The close callback of the current showing.</summary>
    public PopupClosed? callback;

    /// <summary>Whether the back key may close this popup.</summary>
    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    private Element ZoomTarget => animContainer ?? Element;

    /// <summary>Puts the popup in its hidden state: inactive and transparent.</summary>
    public virtual void Initialize()
    {
        Element.SetActive(false);
        CG.Alpha = 0f;
        state = State.Hidden;
    }

    /// <summary>Runs after an accepted show request with its input data.</summary>
    public virtual void OnShowing(List<object>? inData) { }

    /// <summary>Runs when hiding starts; takes the popup off the manager's active list.</summary>
    public virtual void OnHiding(bool cancelled)
    {
        if (PopupManager.Exists()) PopupManager.Instance!.OnPopupHiding(this);
    }

    /// <summary>Shows without data or callback.</summary>
    public bool Show() => Show(null, null);

    /// <summary>Starts showing when hidden; false, with nothing changed, otherwise.</summary>
    public bool Show(List<object>? inData, PopupClosed? callback)
    {
        if (state != State.Hidden) return false;
        this.callback = callback;
        state = State.Showing;
        Element.SetActive(true);
        Element.SetAsLastSibling();
        if (animType == AnimType.Zoom)
        {
            var target = ZoomTarget;
            Start(UIAnimation.Alpha(CG, 0f, 1f, animDuration), UIAnimation.Style.EaseOut, null);
            Start(UIAnimation.ScaleX(target, 0f, 1f, animDuration), UIAnimation.Style.Custom, null);
            Start(UIAnimation.ScaleY(target, 0f, 1f, animDuration), UIAnimation.Style.Custom, _ => state = State.Shown);
        }
        else
        {
            Start(UIAnimation.Alpha(CG, 0f, 1f, animDuration), UIAnimation.Style.Linear, _ => state = State.Shown);
        }
        OnShowing(inData);
        return true;
    }

    /// <summary>Hides without output data.</summary>
    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>Hands the result to the callback and fades out; ignored when hidden or already hiding.</summary>
    public void Hide(bool cancelled, List<object>? outData)
    {
        if (state is State.Hidden or State.Hidding) return;
        if (state == State.Showing)
        {
            CutAnimations(Element);
            if (animContainer is not null) CutAnimations(animContainer);
        }
        state = State.Hidding;
        callback?.Invoke(cancelled, outData);
        // A fresh animation: the show's, marked destroyed above, is never reused.
        Start(UIAnimation.Alpha(CG, 1f, 0f, animDuration), UIAnimation.Style.EaseOut, _ => FinishHiding());
        OnHiding(cancelled);
    }

    /// <summary>Closes, not cancelled, with the action text as the only output value.</summary>
    public void HideWithAction(string action) => Hide(false, new List<object> { action });

    private void Start(UIAnimation anim, UIAnimation.Style style, Action<Element>? finished)
    {
        anim.style = style;
        anim.animationCurve = animCurve;
        anim.startOnFirstFrame = true;
        anim.OnAnimationFinished = finished;
        anim.Play();
    }

    // Removal waits for the end of the frame; stopping first keeps the show from advancing one more frame.
    private static void CutAnimations(Element element)
    {
        foreach (var anim in element.GetComponents<UIAnimation>()) anim.Stop();
        UIAnimation.DestroyAllAnimations(element);
    }

    private void FinishHiding()
    {
        state = State.Hidden;
        Element.SetAsFirstSibling();
        Element.SetActive(false);
    }
}
