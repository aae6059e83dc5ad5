namespace Engine;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes its element along one axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,

    /// <summary>The min size of the element's layout.</summary>
    MinSize,

    /// <summary>The preferred size of the element's layout (a list's content grows with its items).</summary>
    PreferredSize,
}
