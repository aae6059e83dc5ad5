namespace Engine;

/// <summary>Clips everything below its element to the element's rectangle (drawing and pointer hits).</summary>
public sealed class RectMask : Component
{
}
