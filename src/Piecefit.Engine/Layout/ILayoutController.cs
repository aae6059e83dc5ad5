namespace Engine;

/// <summary>A component that places or sizes elements; rebuilt in the layout step when marked dirty.</summary>
public interface ILayoutController
{
    /// <summary>Places the children (or sizes the element) now.</summary>
    void RebuildLayout();
}
