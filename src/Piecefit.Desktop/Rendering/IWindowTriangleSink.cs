namespace Piecefit.Desktop.Rendering;

/// <summary>A triangle sink that draws into the window: told where each frame's triangles start and end.</summary>
internal interface IWindowTriangleSink : ITriangleSink
{
    /// <summary>Call before the first triangle of a frame; the backdrop, if any, lies under the frame's triangles.</summary>
    void BeginFrame(WindowBackdrop? backdrop, in Letterbox box);

    /// <summary>Draws whatever is still held, then leaves rlgl in its defaults; told whether any texture changed since the last frame.</summary>
    void EndFrame(bool texturesChanged);

    /// <summary>Forgets whatever the sink keeps from frame to frame: the next frame is drawn whole.</summary>
    void ForgetKept();
}
