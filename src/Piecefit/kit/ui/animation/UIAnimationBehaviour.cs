namespace Vorn;

/// <summary>An interface component that offers a parameterless shake, which does nothing.</summary>
public class UIAnimationBehaviour : UIElement
{
    /// <summary>Does nothing; components that shake override the behaviour with their own effects.</summary>
    public virtual void Shake()
    {
    }
}
