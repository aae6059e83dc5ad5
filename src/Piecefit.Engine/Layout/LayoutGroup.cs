using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the groups that place the active children of their element. A group rebuilds in the layout
/// step whenever it is marked dirty: when one of its properties changes, when it is enabled or disabled,
/// and when the layout step sees that its own size or its children (added, removed, activated,
/// reordered, resized) changed since the last rebuild. Placed children are anchored to the group's
/// upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>The children taking part in the layout, in sibling order, as of the last width pass.</summary>
    protected readonly List<Element> RectChildren = new();

    /// <summary>Space kept free inside the element's edges.</summary>
    public RectOffset Padding { get => _padding; set => SetProperty(ref _padding, value); }

    /// <summary>Where children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get => _childAlignment; set => SetProperty(ref _childAlignment, value); }

    /// <inheritdoc />
    public float MinWidth => _totalMin.X;

    /// <inheritdoc />
    public float PreferredWidth => _totalPreferred.X;

    /// <inheritdoc />
    public float FlexibleWidth => _totalFlexible.X;

    /// <inheritdoc />
    public float MinHeight => _totalMin.Y;

    /// <inheritdoc />
    public float PreferredHeight => _totalPreferred.Y;

    /// <inheritdoc />
    public float FlexibleHeight => _totalFlexible.Y;

    /// <inheritdoc />
    public int LayoutPriority => 0;

    /// <summary>Collects the children that take part; subclasses then compute the width inputs.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in Element.Children)
            if (child.ActiveSelf && !child.IsDestroyed && !LayoutUtility.IgnoresLayout(child)) RectChildren.Add(child);
    }

    /// <inheritdoc />
    public abstract void CalculateLayoutInputVertical();

    /// <inheritdoc />
    public abstract void SetLayoutHorizontal();

    /// <inheritdoc />
    public abstract void SetLayoutVertical();

    /// <summary>Rebuilds the layout this group belongs to, now.</summary>
    public void RebuildLayout() => LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutRebuilder.LayoutRootOf(Element));

    /// <summary>Asks for a rebuild in this frame's layout step.</summary>
    public void SetDirty()
    {
        if (ElementOrNull is { } e && World.HasCurrent) World.Current.Layout.MarkForRebuild(e);
    }

    /// <summary>Asks for a layout pass when enabled.</summary>
    protected internal override void OnEnable()
    {
        World.Current.Layout.Track(this);
        SetDirty();
    }

    /// <summary>Asks for a layout pass when disabled.</summary>
    protected internal override void OnDisable()
    {
        World.Current.Layout.Untrack(this);
        SetDirty();
    }

    /// <summary>Sets a property and marks the group dirty when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>The group's min size along an axis, as last computed.</summary>
    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    /// <summary>The group's preferred size along an axis, as last computed.</summary>
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    /// <summary>The group's flexible size along an axis, as last computed.</summary>
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>Records the group's own layout sizes along an axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0 for left/top alignment, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts, measured from the left or top edge, after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = Axis(Element.Rect.Size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(Element child, int axis, float pos, float size, float scaleFactor = 1f)
    {
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var sizeDelta = child.SizeDelta;
        if (axis == 0) sizeDelta.X = size;
        else sizeDelta.Y = size;
        child.SizeDelta = sizeDelta;
        PlaceAlongAxis(child, axis, pos, size, scaleFactor);
    }

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(Element child, int axis, float pos)
    {
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        PlaceAlongAxis(child, axis, pos, Axis(child.SizeDelta, axis), 1f);
    }

    private static void PlaceAlongAxis(Element child, int axis, float pos, float size, float scaleFactor)
    {
        var p = child.AnchoredPosition;
        if (axis == 0) p.X = pos + size * child.Pivot.X * scaleFactor;
        else p.Y = -pos - size * (1f - child.Pivot.Y) * scaleFactor;
        child.AnchoredPosition = p;
    }

    /// <summary>One component of a vector: 0 = x, 1 = y.</summary>
    protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
