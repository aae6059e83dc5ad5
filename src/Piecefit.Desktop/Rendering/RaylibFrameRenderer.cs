using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>The engine's frame renderer on the desktop: draws the scene through rlgl into the current letterbox.</summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private readonly IWindowTriangleSink _sink;
    private readonly SceneRenderer _scene;
    private readonly GpuTextures _textures = new();
    private readonly FontLibrary? _fonts;

    public RaylibFrameRenderer(FontLibrary? fonts)
        : this(fonts, (IWindowTriangleSink?)VertexBufferSink.TryCreate() ?? new RlglTriangleSink())
    {
    }

    /// <summary>A renderer drawing through the given sink (benchmarks compare the two).</summary>
    internal RaylibFrameRenderer(FontLibrary? fonts, IWindowTriangleSink sink)
    {
        _sink = sink;
        _fonts = fonts;
        _scene = new SceneRenderer(_textures, fonts);
    }

    /// <summary>Where the game area lies in the window this frame; the host sets it before stepping.</summary>
    public Letterbox Box { get; set; } = Letterbox.Fit(540, 960, 540, 960);

    /// <summary>Number of items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Render(IReadOnlyList<DrawItem> items)
    {
        _fonts?.BeginFrame();
        _textures.Sweep();
        _sink.BeginFrame();
        _scene.Draw(items, Box, _sink);
        _sink.EndFrame();
        LastItemCount = items.Count;
    }

    /// <summary>Where the frame's triangles go: one vertex buffer, or rlgl's batch where GL has no vertex arrays.</summary>
    internal IWindowTriangleSink Sink => _sink;

    /// <summary>
    /// Forgets every kept vertex and text layout and frees every font atlas: the next drawing builds all
    /// afresh, atlases through Raylib's own font loading.
    /// </summary>
    public void ForgetKept()
    {
        _scene.ForgetKept();
        _fonts?.FreeAtlases();
    }

    public void Dispose()
    {
        (_sink as IDisposable)?.Dispose();
        _textures.Dispose();
        _fonts?.Dispose();
    }
}
