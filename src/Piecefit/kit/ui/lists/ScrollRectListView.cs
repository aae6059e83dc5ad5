using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>The engine's scroll view seen as the scroll view of a recycling list.</summary>
public sealed class ScrollRectListView : IListScrollView
{
    private readonly ScrollRect _scrollRect;

    /// <summary>Wraps a scroll view.</summary>
    public ScrollRectListView(ScrollRect scrollRect) => _scrollRect = scrollRect;

    /// <summary>The wrapped scroll view.</summary>
    public ScrollRect ScrollRect => _scrollRect;

    /// <inheritdoc />
    public Element Viewport => _scrollRect.ViewRect;

    /// <inheritdoc />
    public EngineEvent<Vector2> PositionChanged => _scrollRect.OnValueChanged;

    /// <inheritdoc />
    public bool ScrollEnabled
    {
        get => _scrollRect.Enabled;
        set => _scrollRect.Enabled = value;
    }

    /// <inheritdoc />
    public void StopMovement() => _scrollRect.StopMovement();
}
