using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// A grid layout with a fixed column count: children fill cells of one size row by row from the top-left
/// corner, inside the padding, with spacing between cells. Used by the tray of pieces.
/// </summary>
public sealed class CellGrid : Component, ILayoutController
{
    public float paddingLeft;
    public float paddingRight;
    public float paddingTop;
    public float paddingBottom;
    public Vector2 spacing;
    public int constraintCount = 1;
    public Vector2 cellSize = new(100, 100);

    /// <summary>The centre of cell <paramref name="index"/>, measured from the element's top-left corner (y negative downward).</summary>
    public Vector2 CellCentreFromTopLeft(int index)
    {
        var columns = Math.Max(1, constraintCount);
        var column = index % columns;
        var row = index / columns;
        return new Vector2(
            paddingLeft + column * (cellSize.X + spacing.X) + cellSize.X / 2f,
            -(paddingTop + row * (cellSize.Y + spacing.Y) + cellSize.Y / 2f));
    }

    /// <inheritdoc />
    public void RebuildLayout()
    {
        var rect = Element.Rect;
        var topLeft = new Vector2(rect.XMin, rect.YMax);
        var i = 0;
        foreach (var child in Element.Children)
        {
            if (!child.ActiveSelf) continue;
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.Pivot = new Vector2(0.5f, 0.5f);
            child.SizeDelta = cellSize;
            child.AnchoredPosition = topLeft + CellCentreFromTopLeft(i) - rect.Center;
            i++;
        }
    }
}
