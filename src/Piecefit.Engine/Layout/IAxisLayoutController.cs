namespace Engine;

/// <summary>
/// A layout controller that works one axis at a time: widths are set top-down before heights are
/// computed, so wrapped text and nested groups get their final width before their height is asked for.
/// <see cref="ILayoutController.RebuildLayout"/> rebuilds the whole layout it belongs to.
/// </summary>
public interface IAxisLayoutController : ILayoutController
{
    /// <summary>Sets widths and horizontal positions.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets heights and vertical positions.</summary>
    void SetLayoutVertical();
}
