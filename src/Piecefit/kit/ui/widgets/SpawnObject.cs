using Engine;

namespace Vorn;

/// <summary>An element made by an <see cref="ObjectSpawner"/> that fades in and out and goes back to its pool.</summary>
public class SpawnObject : UIElement
{
    /// <summary>The parent's rectangle, or null at the root.</summary>
    public Element? ParentRectT => Element.Parent;

    /// <summary>Runs when the spawner hands the object out; does nothing here.</summary>
    public virtual void Spawned() { }

    /// <summary>Returns the element to its pool.</summary>
    public void Die() => ObjectPool.ReturnObjectToPool(Element);

    /// <summary>Fades the group in from transparent.</summary>
    public void FadeIn(float duration)
    {
        CG.Alpha = 0f;
        UIAnimation.Alpha(CG, 0f, 1f, duration).Play();
    }

    /// <summary>Fades the group out and then returns the element to its pool.</summary>
    public void FadeOut(float duration)
    {
        var anim = UIAnimation.Alpha(CG, 1f, 0f, duration);
        anim.OnAnimationFinished += _ => Die();
        anim.Play();
    }
}
