namespace Engine;

/// <summary>Draws one frame from the flattened scene; it must only read the scene.</summary>
public interface IFrameRenderer
{
    void Render(IReadOnlyList<DrawItem> items);
}
