using System.Collections;
using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>A horizontal bar whose filled part grows from <see cref="minSize"/> to the track's width.</summary>
public class ProgressBar : Component
{
    /// <summary>The full track; its width is the bar's width at progress 1.</summary>
    public Element? barFillArea;

    /// <summary>The filled part; only its width changes.</summary>
    public Element? bar;

    /// <summary>Width of the bar at progress 0.</summary>
    public float minSize = 60f;

    /// <summary>A progress is waiting for the bar to become active.</summary>
    public bool setOnUpdate;

    /// <summary>The waiting progress.</summary>
    public float setProgress;

    /// <summary>Bar width for a progress fraction, not clamped.</summary>
    public float GetBarWidth(float progress)
    {
        var full = barFillArea?.Rect.Width ?? 0f;
        return minSize + (full - minSize) * progress;
    }

    /// <summary>Sets the progress at the end of this frame, after layout, or once the bar is next active.</summary>
    public void SetProgress(float progress)
    {
        if (Element.ActiveInHierarchy && IsActiveAndEnabled)
        {
            StartRoutine(SetNextFrame(progress));
        }
        else
        {
            setProgress = progress;
            setOnUpdate = true;
        }
    }

    /// <summary>Shows the bar at <paramref name="fromProgress"/> at once and grows it linearly after a delay.</summary>
    public void SetProgressAnimated(float fromProgress, float toProgress, float animDuration, float startDelay)
    {
        if (bar is null) return;
        UIAnimation.DestroyAllAnimations(bar);
        var w0 = GetBarWidth(fromProgress);
        var w1 = GetBarWidth(toProgress);
        bar.SizeDelta = new Vector2(w0, bar.SizeDelta.Y);
        var anim = UIAnimation.Width(bar, w0, w1, animDuration);
        anim.startDelay = startDelay;
        anim.Play();
    }

    protected override void Update()
    {
        if (!setOnUpdate) return;
        setOnUpdate = false;
        StartRoutine(SetNextFrame(setProgress));
    }

    private IEnumerator SetNextFrame(float progress)
    {
        yield return new WaitForEndOfFrame();
        if (bar is not null) bar.SizeDelta = new Vector2(GetBarWidth(progress), bar.SizeDelta.Y);
    }
}
