namespace Piecefit.Engine;

/// <summary>
/// A component that tells layout groups how big its element wants to be. Sizes are computed in two
/// passes, widths first and then heights, each bottom-up, so a height may depend on the width given.
/// A negative size means "no opinion"; the component with the highest <see cref="LayoutPriority"/> that
/// has one wins, ties taking the larger value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the width inputs (min, preferred, flexible) from the children.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the height inputs from the children.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Which of several layout elements on one element is heard.</summary>
    int LayoutPriority { get; }
}
