namespace Engine;

/// <summary>A layout controller that places and sizes the children of its element.</summary>
public interface ILayoutGroup : IAxisLayoutController
{
}
