using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// A long vertical list that keeps one empty placeholder per data object in the scroll content, so the
/// layout and scroll range are those of the full list, and puts pooled items only into the placeholders
/// that intersect the viewport. Items leaving the viewport go back to the pool.
/// </summary>
public class RecyclableListHandler<T>
{
    /// <summary>Name of the placeholder elements.</summary>
    public const string PlaceholderName = "list_item";

    /// <summary>The data, in display order.</summary>
    public List<T> dataObjects;

    /// <summary>Template of an item; its size is the placeholder size.</summary>
    public readonly RecyclableListItem<T> listItemTemplate;

    /// <summary>The scroll view's content container.</summary>
    public readonly Element listContainer;

    /// <summary>Supplies the viewport and the scroll event.</summary>
    public readonly IListScrollView listScrollRect;

    /// <summary>Pool of item copies, kept in an inactive "pool_container" under the container.</summary>
    public readonly ObjectPool listItemPool;

    /// <summary>Placeholder i stands for data object i; the list never shrinks.</summary>
    public readonly List<Element> listItemPlaceholders = new();

    /// <summary>First index of the run of placeholders that hold items.</summary>
    public int topItemIndex;

    /// <summary>Last index of the run of placeholders that hold items.</summary>
    public int bottomItemIndex;

    private bool _subscribed;

    /// <summary>Called once for each new item copy.</summary>
    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    /// <summary>Called with the data of a clicked item; when unset, items are not wired for clicks.</summary>
    public Action<T>? OnListItemClicked { get; set; }

    /// <summary>A list over the data; nothing is shown until <see cref="Setup"/>.</summary>
    public RecyclableListHandler(List<T> dataObjects, RecyclableListItem<T> listItemTemplate, Element listContainer, IListScrollView listScrollRect)
    {
        this.dataObjects = dataObjects;
        this.listItemTemplate = listItemTemplate;
        this.listContainer = listContainer;
        this.listScrollRect = listScrollRect;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer, "pool_container");
        listItemPool = new ObjectPool(listItemTemplate.Element, 0, poolContainer);
    }

    /// <summary>Size of the template's rectangle.</summary>
    public Vector2 ListItemSize => new(listItemTemplate.RectT.Rect.Width, listItemTemplate.RectT.Rect.Height);

    /// <summary>Listens to the scroll view, builds the placeholders and fills the view from the top.</summary>
    public void Setup()
    {
        if (!_subscribed)
        {
            listScrollRect.PositionChanged.AddListener(OnListScrolled);
            _subscribed = true;
        }
        SyncPlaceholdersObjects();
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
        Reset();
    }

    /// <summary>Scrolls to the top, removes every item and fills the view again.</summary>
    public void Reset()
    {
        listContainer.AnchoredPosition = Vector2.Zero;
        RemoveAllListItems();
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContainer);
        topItemIndex = 0;
        bottomItemIndex = FillList(0, 1);
    }

    /// <summary>Replaces the data and shows it from the top.</summary>
    public void UpdateDataObjects(List<T> newDataObjects)
    {
        dataObjects = newDataObjects;
        SyncPlaceholdersObjects();
        Reset();
    }

    /// <summary>Binds the items on screen to their data again.</summary>
    public void Refresh()
    {
        if (topItemIndex < 0 || bottomItemIndex < topItemIndex) return;
        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count && i < dataObjects.Count; i++)
            if (ItemIn(listItemPlaceholders[i]) is { } item) item.Setup(dataObjects[i]);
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

    /// <summary>Puts items into visible placeholders from a start index on; returns the last visible index reached.</summary>
    public int FillList(int startIndex, int indexInc)
    {
        var result = startIndex;
        for (var i = startIndex; i >= 0 && i < dataObjects.Count; i += indexInc)
        {
            var placeholder = listItemPlaceholders[i];
            if (!IsVisible(i, placeholder)) break;
            if (placeholder.ChildCount == 0) AddListItem(i, placeholder, false);
            result = i;
        }
        return result;
    }

    /// <summary>Takes back the items of placeholders that left the viewport; re-anchors the run after a long fling.</summary>
    public void RecycleList()
    {
        if (listItemPlaceholders.Count == 0) return;
        for (var i = topItemIndex; i <= bottomItemIndex && i < listItemPlaceholders.Count; i++)
        {
            var placeholder = listItemPlaceholders[i];
            if (IsVisible(i, placeholder)) break;
            if (placeholder.ChildCount > 0)
            {
                RemoveListItem(placeholder);
                topItemIndex++;
            }
        }
        for (var j = Math.Min(bottomItemIndex, listItemPlaceholders.Count - 1); j >= topItemIndex && j >= 0; j--)
        {
            var placeholder = listItemPlaceholders[j];
            if (IsVisible(j, placeholder)) break;
            if (placeholder.ChildCount > 0)
            {
                RemoveListItem(placeholder);
                bottomItemIndex--;
            }
        }
        if (bottomItemIndex >= topItemIndex) return;
        Reanchor();
    }

    // Every item left the viewport: find the first visible placeholder in the direction the view went.
    private void Reanchor()
    {
        var count = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        if (count == 0) return;
        var k = Math.Clamp(topItemIndex < count ? topItemIndex : bottomItemIndex, 0, count - 1);
        var c = listContainer.AnchoredPosition.Y;
        if (c > -listItemPlaceholders[k].AnchoredPosition.Y)
        {
            for (var i = k; i < count; i++)
                if (IsVisible(i, listItemPlaceholders[i])) { topItemIndex = bottomItemIndex = i; return; }
        }
        else
        {
            for (var i = k; i >= 0; i--)
                if (IsVisible(i, listItemPlaceholders[i])) { topItemIndex = bottomItemIndex = i; return; }
        }
    }

    /// <summary>Whether the placeholder's span overlaps the viewport, edges touching not counted.</summary>
    public bool IsVisible(int index, Element placeholder)
    {
        var y = placeholder.AnchoredPosition.Y;
        var h = placeholder.Rect.Height;
        var c = listContainer.AnchoredPosition.Y;
        var v = listScrollRect.Viewport.Rect.Height;
        return -y - h / 2f < c + v && -y + h / 2f > c;
    }

    /// <summary>Takes an item from the pool into the placeholder and binds it to its data.</summary>
    public void AddListItem(int index, Element placeholder, bool addingOnTop)
    {
        var element = listItemPool.GetObject(placeholder, out var created);
        var item = element.GetComponent<RecyclableListItem<T>>();
        if (item is null)
        {
            Log.Error("[RecyclableListHandler] The list item template has no list item component: " + element.Name);
            return;
        }
        var data = dataObjects[index];
        item.Index = index;
        if (OnListItemClicked is not null)
        {
            item.Data = data;
            item.OnListItemClicked = OnItemClicked;
        }
        if (created)
        {
            OnListItemCreated?.Invoke(item);
            item.Initialize(data);
        }
        item.Setup(data);
    }

    /// <summary>Returns the placeholder's item to the pool.</summary>
    public void RemoveListItem(Element placeholder)
    {
        if (placeholder.ChildCount == 0) return;
        var element = placeholder.GetChild(0);
        ObjectPool.ReturnObjectToPool(element);
        element.GetComponent<RecyclableListItem<T>>()?.Removed();
    }

    /// <summary>Returns every item to the pool.</summary>
    public void RemoveAllListItems()
    {
        foreach (var placeholder in listItemPlaceholders) RemoveListItem(placeholder);
    }

    /// <summary>One active placeholder per data object; surplus ones are deactivated, never destroyed.</summary>
    public void SyncPlaceholdersObjects()
    {
        var keep = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        for (var i = 0; i < keep; i++) listItemPlaceholders[i].SetActive(true);
        while (listItemPlaceholders.Count < dataObjects.Count) listItemPlaceholders.Add(CreatePlaceholder());
        for (var i = dataObjects.Count; i < listItemPlaceholders.Count; i++) listItemPlaceholders[i].SetActive(false);
    }

    /// <summary>Reports a click with the item's data.</summary>
    public void OnItemClicked(int index, object? dataObject)
    {
        if (dataObject is T data) OnListItemClicked?.Invoke(data);
    }

    private Element CreatePlaceholder()
    {
        var placeholder = new Element(PlaceholderName, listContainer);
        placeholder.SetSize(ListItemSize);
        return placeholder;
    }

    private RecyclableListItem<T>? ItemIn(Element placeholder) =>
        placeholder.ChildCount > 0 ? placeholder.GetChild(0).GetComponent<RecyclableListItem<T>>() : null;
}
