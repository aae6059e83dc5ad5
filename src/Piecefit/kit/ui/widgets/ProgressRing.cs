using Engine;

namespace Vorn;

/// <summary>A ring drawn as two half rings that turn in sequence as the progress grows.</summary>
public class ProgressRing : Component
{
    /// <summary>The half that turns while the progress goes from 0 to 0.5.</summary>
    public Element? firstHalf;

    /// <summary>The half that turns while the progress goes from 0.5 to 1.</summary>
    public Element? secondHalf;

    protected override void Awake() => SetProgress(0f);

    /// <summary>Sets the progress, a fraction from 0 to 1.</summary>
    public void SetProgress(float percent)
    {
        var a = Math.Clamp(2f * percent, 0f, 1f);
        var b = Math.Clamp(2f * percent - 1f, 0f, 1f);
        if (firstHalf is not null) firstHalf.LocalRotation = 180f - 180f * a;
        if (secondHalf is not null) secondHalf.LocalRotation = 180f - 180f * b;
    }
}
