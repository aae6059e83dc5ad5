namespace Engine;

/// <summary>
/// Sizes its own element to the min or preferred size of its layout (for example a scroll view's content
/// to the height of its list), keeping the anchors; the pivot decides which edge stays put.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    /// <summary>How the width is fitted.</summary>
    public FitMode HorizontalFit { get => _horizontalFit; set => SetProperty(ref _horizontalFit, value); }

    /// <summary>How the height is fitted.</summary>
    public FitMode VerticalFit { get => _verticalFit; set => SetProperty(ref _verticalFit, value); }

    /// <inheritdoc />
    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    /// <inheritdoc />
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    /// <summary>Rebuilds the layout this fitter belongs to, now.</summary>
    public void RebuildLayout() => LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutRebuilder.LayoutRootOf(Element));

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

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Element, axis) : LayoutUtility.GetPreferredSize(Element, axis);
        Element.SetSizeWithCurrentAnchors(axis, size);
    }

    private void SetProperty(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (ElementOrNull is { } e && World.HasCurrent) World.Current.Layout.MarkForRebuild(e);
    }
}
