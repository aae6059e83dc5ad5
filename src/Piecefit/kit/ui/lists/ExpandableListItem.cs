using Engine;

namespace Vorn;

/// <summary>An item of an expandable list: one item at a time can grow to a taller height.</summary>
public class ExpandableListItem<T> : Component
{
    /// <summary>Position of the item's data in its list.</summary>
    public int Index { get; set; }

    /// <summary>The list that owns the item.</summary>
    public ExpandableListHandler<T>? ExpandableListHandler { get; set; }

    /// <summary>The item's rectangle.</summary>
    public Element RectT => Element;

    /// <summary>Whether the item is the expanded one.</summary>
    public bool IsExpanded { get; set; }

    /// <summary>Runs once per item copy, when it is created.</summary>
    public virtual void Initialize(T dataObject) { }

    /// <summary>Runs every time the item is bound to a data object.</summary>
    public virtual void Setup(T dataObject, bool isExpanded) { }

    /// <summary>Runs when the collapse animation of the item ends.</summary>
    public virtual void Collapsed() { }

    /// <summary>Runs every time the item goes back to the pool.</summary>
    public virtual void Removed() { }

    /// <summary>Asks the owner to expand this item by <paramref name="extraHeight"/>.</summary>
    public void Expand(float extraHeight) => ExpandableListHandler?.ExpandListItem(Index, extraHeight);

    /// <summary>Asks the owner to collapse this item.</summary>
    public void Collapse() => ExpandableListHandler?.CollapseListItem(Index, false);
}
