namespace Engine;

/// <summary>A layout controller that sizes its own element; runs before the element's group places children.</summary>
public interface ILayoutSelfController : IAxisLayoutController
{
}
