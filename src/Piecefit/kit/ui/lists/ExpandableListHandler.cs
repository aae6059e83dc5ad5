using System.Collections;
using System.Numerics;
using Engine;
using QzKit;

namespace Vorn;

/// <summary>
/// A recycling list in which one item at a time can be expanded to a taller height, animated, with the
/// view kept centred on it. Placeholders are made once for the fixed data.
/// </summary>
public class ExpandableListHandler<T>
{
    /// <summary>The data, in display order; fixed for the handler's life.</summary>
    public readonly List<T> dataObjects;

    /// <summary>Template of an item; its height is the collapsed height.</summary>
    public readonly ExpandableListItem<T> listItemTemplate;

    /// <summary>The scroll view's content container.</summary>
    public readonly Element listContainer;

    /// <summary>Supplies the viewport and the scroll event.</summary>
    public readonly IListScrollView listScrollRect;

    /// <summary>Pool of item copies.</summary>
    public readonly ObjectPool listItemPool;

    /// <summary>Placeholder i stands for data object i.</summary>
    public readonly List<Element> listItemPlaceholders = new();

    /// <summary>Length of the expand and collapse animations in seconds.</summary>
    public float expandAnimDuration = 0.3f;

    /// <summary>Index of the expanded item, -1 when none.</summary>
    public int expandedItemIndex = -1;

    /// <summary>Height of the expanded item.</summary>
    public float expandedHeight;

    /// <summary>First and last index of the run of placeholders that hold items.</summary>
    public int topItemIndex, bottomItemIndex;

    private int _animating;
    private Routine? _follow;
    private bool _subscribed;

    /// <summary>Called once for each new item copy.</summary>
    public Action<ExpandableListItem<T>>? OnItemCreated { get; set; }

    /// <summary>True while an expand or collapse animation runs.</summary>
    public bool IsExpandingOrCollapsing => _animating > 0;

    /// <summary>A list over fixed data; nothing is shown until <see cref="Setup"/>.</summary>
    public ExpandableListHandler(List<T> dataObjects, ExpandableListItem<T> listItemTemplate, Element listContainer, IListScrollView listScrollRect)
    {
        this.dataObjects = dataObjects;
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        listItemPool = new ObjectPool(listItemTemplate.Element, 0, ObjectPool.CreatePoolContainer(listContainer, "pool_container"));
    }

    private float TemplateHeight => listItemTemplate.RectT.Rect.Height;

    /// <summary>Builds one placeholder per data object and fills the view from the top.</summary>
    public void Setup()
    {
        if (!_subscribed)
        {
            listScrollRect.PositionChanged.AddListener(OnListScrolled);
            _subscribed = true;
        }
        var size = new Vector2(listItemTemplate.RectT.Rect.Width, TemplateHeight);
        while (listItemPlaceholders.Count < dataObjects.Count)
        {
            var p = new Element(RecyclableListHandler<T>.PlaceholderName, listContainer);
            p.SetSize(size);
            listItemPlaceholders.Add(p);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
        Reset();
    }

    /// <summary>Scrolls to the top, collapses and removes everything, and fills again.</summary>
    public void Reset()
    {
        listContainer.AnchoredPosition = Vector2.Zero;
        foreach (var p in listItemPlaceholders) RemoveListItem(p);
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
        expandedItemIndex = -1;
        UpdateList(true);
    }

    /// <summary>Binds the items on screen to their data again.</summary>
    public void Refresh()
    {
        if (topItemIndex < 0 || bottomItemIndex < topItemIndex) return;
        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count; i++)
            if (ItemIn(listItemPlaceholders[i]) is { } item) item.Setup(dataObjects[i], i == expandedItemIndex);
    }

    /// <summary>The scroll view moved.</summary>
    public void OnListScrolled(Vector2 position) => UpdateList(false);

    /// <summary>Fills from the top, or recycles what left the view and fills both ends.</summary>
    public void UpdateList(bool reset)
    {
        if (reset)
        {
            topItemIndex = 0;
            bottomItemIndex = FillList(0, 1);
            return;
        }
        RecycleList();
        topItemIndex = FillList(topItemIndex, -1);
        bottomItemIndex = FillList(bottomItemIndex, 1);
    }

    /// <summary>Puts items into visible placeholders; returns the last visible index reached.</summary>
    public int FillList(int startIndex, int indexInc)
    {
        var result = startIndex;
        for (var i = startIndex; i >= 0 && i < listItemPlaceholders.Count; i += indexInc)
        {
            var p = listItemPlaceholders[i];
            if (!IsVisible(p)) break;
            if (p.ChildCount == 0) AddListItem(i, p, indexInc == -1);
            result = i;
        }
        return result;
    }

    /// <summary>Takes back the items that left the viewport; re-anchors the run after a long fling.</summary>
    public void RecycleList()
    {
        var count = listItemPlaceholders.Count;
        if (count == 0) return;
        for (var i = topItemIndex; i <= bottomItemIndex && i < count; i++)
        {
            if (IsVisible(listItemPlaceholders[i])) break;
            if (listItemPlaceholders[i].ChildCount > 0) { RemoveListItem(listItemPlaceholders[i]); topItemIndex++; }
        }
        for (var j = Math.Min(bottomItemIndex, count - 1); j >= topItemIndex && j >= 0; j--)
        {
            if (IsVisible(listItemPlaceholders[j])) break;
            if (listItemPlaceholders[j].ChildCount > 0) { RemoveListItem(listItemPlaceholders[j]); bottomItemIndex--; }
        }
        if (bottomItemIndex >= topItemIndex) return;
        var k = Math.Clamp(topItemIndex < count ? topItemIndex : bottomItemIndex, 0, count - 1);
        var forward = listContainer.AnchoredPosition.Y > -listItemPlaceholders[k].AnchoredPosition.Y;
        for (var i = k; i >= 0 && i < count; i += forward ? 1 : -1)
            if (IsVisible(listItemPlaceholders[i])) { topItemIndex = bottomItemIndex = i; return; }
    }

    /// <summary>Whether the placeholder's span overlaps the viewport, edges touching not counted.</summary>
    public bool IsVisible(Element placeholder)
    {
        var y = placeholder.AnchoredPosition.Y;
        var h = placeholder.Rect.Height;
        var c = listContainer.AnchoredPosition.Y;
        var v = listScrollRect.Viewport.Rect.Height;
        return -y - h / 2f < c + v && -y + h / 2f > c;
    }

    /// <summary>Grows an item by <paramref name="extraHeight"/>, collapsing the expanded one first.</summary>
    public void ExpandListItem(int index, float extraHeight)
    {
        if (IsExpandingOrCollapsing || index < 0 || index >= listItemPlaceholders.Count) return;
        var collapsing = expandedItemIndex >= 0 && expandedItemIndex != index ? expandedItemIndex : -1;
        // Centre for the layout after both animations: the collapsing item's shrink moves this one up.
        var newHeight = TemplateHeight + extraHeight;
        CenterOn(index, newHeight, collapsing);
        if (collapsing >= 0) CollapseListItem(collapsing, true);
        expandedHeight = newHeight;
        expandedItemIndex = index;
        AnimateHeight(listItemPlaceholders[index], newHeight, null);
        if (ItemIn(listItemPlaceholders[index]) is { } item) item.IsExpanded = true;
    }

    /// <summary>Shrinks the expanded item back to the template height.</summary>
    public void CollapseListItem(int index, bool isExpandingNewItem)
    {
        if (index != expandedItemIndex || index < 0 || (!isExpandingNewItem && IsExpandingOrCollapsing)) return;
        var placeholder = listItemPlaceholders[index];
        var item = ItemIn(placeholder);
        if (!isExpandingNewItem)
        {
            CenterOn(index, TemplateHeight, -1);
            expandedItemIndex = -1;
        }
        AnimateHeight(placeholder, TemplateHeight, () => ItemIn(placeholder)?.Collapsed());
        if (item is not null) item.IsExpanded = false;
    }

    /// <summary>Takes an item from the pool into the placeholder, sized for its state, and binds it.</summary>
    public void AddListItem(int index, Element placeholder, bool addingOnTop)
    {
        var element = listItemPool.GetObject(placeholder, out var created);
        var height = index == expandedItemIndex ? expandedHeight : TemplateHeight;
        if (addingOnTop)
        {
            // Items above the view change height out of sight; move the content so the visible ones stay put.
            var change = height - placeholder.Rect.Height;
            listContainer.AnchoredPosition += new Vector2(0f, change);
        }
        placeholder.SetSize(new Vector2(placeholder.Rect.Width, height));
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
        element.SetAnchors(Vector2.Zero, Vector2.One);
        element.OffsetMin = Vector2.Zero;
        element.OffsetMax = Vector2.Zero;
        var item = element.GetComponent<ExpandableListItem<T>>();
        if (item is null) return;
        item.Index = index;
        item.ExpandableListHandler = this;
        item.IsExpanded = index == expandedItemIndex;
        if (created)
        {
            OnItemCreated?.Invoke(item);
            item.Initialize(dataObjects[index]);
        }
        item.Setup(dataObjects[index], item.IsExpanded);
    }

    /// <summary>Returns the placeholder's item to the pool.</summary>
    public void RemoveListItem(Element placeholder)
    {
        if (placeholder.ChildCount == 0) return;
        var element = placeholder.GetChild(0);
        ObjectPool.ReturnObjectToPool(element);
        element.GetComponent<ExpandableListItem<T>>()?.Removed();
    }

    // Scrolls so the item, at its final height, sits mid-viewport once the placeholder heights have settled;
    // the item at shrinkingIndex (or none, -1) returns to the template height meanwhile.
    private void CenterOn(int index, float height, int shrinkingIndex)
    {
        var p = listItemPlaceholders[index];
        var top = -p.AnchoredPosition.Y - p.Rect.Height / 2f;
        var viewport = listScrollRect.Viewport.Rect.Height;
        var total = listContainer.Rect.Height - p.Rect.Height + height;
        if (shrinkingIndex >= 0)
        {
            var shrink = listItemPlaceholders[shrinkingIndex].Rect.Height - TemplateHeight;
            total -= shrink;
            if (shrinkingIndex < index) top -= shrink;
        }
        var target = top + height / 2f - viewport / 2f;
        var max = Math.Max(0f, total - viewport);
        listContainer.AnchoredPosition = new Vector2(listContainer.AnchoredPosition.X, Math.Clamp(target, 0f, max));
    }

    private void AnimateHeight(Element placeholder, float height, Action? finished)
    {
        listScrollRect.StopMovement();
        listScrollRect.ScrollEnabled = false;
        _animating++;
        var anim = UIAnimation.Height(placeholder, height, expandAnimDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.OnAnimationFinished = _ =>
        {
            _animating = Math.Max(0, _animating - 1);
            finished?.Invoke();
            if (_animating == 0) listScrollRect.ScrollEnabled = true;
        };
        anim.Play();
        // The follower runs on a host of its own, so the list needs no component of its screen.
        if (_follow is not { IsDone: false } || !_follow.Host.Alive()) _follow = RoutineStarter.Start(FollowLayout());
    }

    // While heights animate, the layout and the visible run follow every frame.
    private IEnumerator FollowLayout()
    {
        while (IsExpandingOrCollapsing)
        {
            yield return new WaitForEndOfFrame();
            LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
            UpdateList(false);
        }
        _follow = null;
    }

    private ExpandableListItem<T>? ItemIn(Element placeholder) =>
        placeholder.ChildCount > 0 ? placeholder.GetChild(0).GetComponent<ExpandableListItem<T>>() : null;
}
