namespace Engine;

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

    /// <summary>The width below which the element must not shrink.</summary>
    float MinWidth { get; }

    /// <summary>The width the element would like, room allowing.</summary>
    float PreferredWidth { get; }

    /// <summary>The element's share of width left over after preferred widths.</summary>
    float FlexibleWidth { get; }

    /// <summary>The height below which the element must not shrink.</summary>
    float MinHeight { get; }

    /// <summary>The height the element would like, room allowing.</summary>
    float PreferredHeight { get; }

    /// <summary>The element's share of height left over after preferred heights.</summary>
    float FlexibleHeight { get; }

    /// <summary>Which of several layout elements on one element is heard.</summary>
    int LayoutPriority { get; }
}
