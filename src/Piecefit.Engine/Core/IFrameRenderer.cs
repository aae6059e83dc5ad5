namespace Engine;

/// <summary>Draws one frame from the flattened scene; it must only read the scene.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the frame's items in order; runs inside <see cref="Player.Step"/>, after layout and before the end-of-frame routines, and changes nothing in the scene.</summary>
    void Render(IReadOnlyList<DrawItem> items);
}
