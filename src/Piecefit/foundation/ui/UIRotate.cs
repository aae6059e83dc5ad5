using Engine;

namespace QzKit;

/// <summary>A spinner: turns its element about the view axis at a steady speed of unscaled time.</summary>
public sealed class UIRotate : Component
{
    /// <summary>The element turned; its own when not set.</summary>
    public Element? rect;

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float speed = -20f;

    protected override void Update()
    {
        var target = rect ?? Element;
        target.LocalRotation += speed * Time.UnscaledDeltaTime;
    }
}
