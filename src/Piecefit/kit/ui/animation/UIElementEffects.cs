using System.Collections;
using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// The canned effects of interface components: a horizontal shake, a scale pulse and a rotation twist,
/// each a routine of animation legs. Starting an effect again replaces its running routine; legs already
/// started keep running and are re-targeted by the next leg of the same kind.
/// </summary>
public partial class UIElement
{
    protected Routine? shakeRoutine;
    protected Routine? pulseRoutine;
    protected Routine? twistRoutine;

    /// <summary>Shakes left and right about <paramref name="origX"/>, then settles back on it.</summary>
    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopRoutine(shakeRoutine);
        shakeRoutine = StartRoutine(ShakeRoutine(origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    /// <summary>Moves horizontally to <paramref name="origX"/> minus the force.</summary>
    public void ShakeLeft(float origX, float animDuration, float shakeForce) =>
        UIAnimation.PositionX(RectT, origX - shakeForce, animDuration).Play();

    /// <summary>Moves horizontally to <paramref name="origX"/> plus the force.</summary>
    public void ShakeRight(float origX, float animDuration, float shakeForce) =>
        UIAnimation.PositionX(RectT, origX + shakeForce, animDuration).Play();

    /// <summary>Grows to <paramref name="origScale"/> times the force and back, <paramref name="pulseAmount"/> times.</summary>
    public void Pulse(Vector2 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopRoutine(pulseRoutine);
        pulseRoutine = StartRoutine(PulseRoutine(origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    /// <summary>Rocks the rotation between minus and plus the force, then returns to 0.</summary>
    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopRoutine(twistRoutine);
        twistRoutine = StartRoutine(TwistRoutine(twistAmount, twistForce, twistAnimDuration));
    }

    /// <summary>Stops a routine of this component if there is one.</summary>
    public new void StopRoutine(Routine? routine)
    {
        if (routine is not null) base.StopRoutine(routine);
    }

    private IEnumerator ShakeRoutine(float origX, int shakeAmount, float shakeForce, float duration)
    {
        for (var i = 0; i < shakeAmount; i++)
        {
            if (i % 2 == 0) ShakeLeft(origX, duration, shakeForce);
            else ShakeRight(origX, duration, shakeForce);
            yield return new WaitForSeconds(duration);
        }
        UIAnimation.PositionX(RectT, origX, duration).Play();
        shakeRoutine = null;
    }

    private IEnumerator PulseRoutine(Vector2 origScale, int pulseAmount, float pulseForce, float duration)
    {
        var half = duration / 2f;
        for (var i = 0; i < pulseAmount; i++)
        {
            UIAnimation.ScaleX(RectT, origScale.X * pulseForce, half).Play();
            UIAnimation.ScaleY(RectT, origScale.Y * pulseForce, half).Play();
            yield return new WaitForSeconds(half);
            UIAnimation.ScaleX(RectT, origScale.X, half).Play();
            UIAnimation.ScaleY(RectT, origScale.Y, half).Play();
            yield return new WaitForSeconds(half);
        }
        pulseRoutine = null;
    }

    private IEnumerator TwistRoutine(int twistAmount, float twistForce, float duration)
    {
        UIAnimation.RotationZ(RectT, 0f, -twistForce, duration).Play();
        yield return new WaitForSeconds(duration);
        var angle = -twistForce;
        for (var i = 0; i < twistAmount; i++)
        {
            var to = i % 2 == 0 ? twistForce : -twistForce;
            UIAnimation.RotationZ(RectT, angle, to, duration).Play();
            angle = to;
            yield return new WaitForSeconds(duration);
        }
        UIAnimation.RotationZ(RectT, angle, 0f, duration).Play();
        twistRoutine = null;
    }
}
