namespace Vorn;

/// <summary>An item of a recycling list, bound in turn to different data objects of type <typeparamref name="T"/>.</summary>
public class RecyclableListItem<T> : ClickableListItem
{
    /// <summary>Runs once per item copy, when it is created.</summary>
    public virtual void Initialize(T dataObject) { }

    /// <summary>Runs every time the item is bound to a data object.</summary>
    public virtual void Setup(T dataObject) { }

    /// <summary>Runs every time the item goes back to the pool.</summary>
    public virtual void Removed() { }
}
