namespace Piecefit.Desktop.Rendering;

/// <summary>A triangle sink that draws into the window: told where each frame's triangles start and end.</summary>
internal interface IWindowTriangleSink : ITriangleSink
{
    /// <summary>Call before the first triangle of a frame.</summary>
    void BeginFrame();

    /// <summary>Draws whatever is still held, then leaves rlgl in its defaults.</summary>
    void EndFrame();
}
