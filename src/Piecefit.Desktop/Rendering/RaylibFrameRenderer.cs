using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>The engine's frame renderer on the desktop: draws the scene through rlgl into the current letterbox.</summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private readonly IWindowTriangleSink _sink;
    private readonly SceneRenderer _scene;
    private readonly GpuTextures _textures = new();
    private readonly FontLibrary? _fonts;
    private long _textureChanges = -1;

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

    /// <summary>What lies under the scene in the window; none leaves the window as it is (and keeps no layer).</summary>
    public WindowBackdrop? Backdrop { get; set; }

    /// <summary>Number of items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Render(IReadOnlyList<DrawItem> items)
    {
        _fonts?.BeginFrame();
        _textures.Sweep();
        _sink.BeginFrame(Backdrop, Box);
        _scene.Draw(items, Box, _sink);
        // A texture drawn from may have changed under the same vertices: what was kept of it is stale.
        var changes = _textures.Changes + (_fonts?.AtlasChanges ?? 0);
        _sink.EndFrame(changes != _textureChanges);
        _textureChanges = changes;
        LastItemCount = items.Count;
    }

    /// <summary>Vertices of the last frame copied from the kept layer rather than drawn, and all its vertices.</summary>
    public (int FromLayer, int Whole) LastLayerUse => _sink is VertexBufferSink v ? (v.LastFromLayer, v.LastWhole) : (0, 0);

    /// <summary>Where the frame's triangles go: one vertex buffer, or rlgl's batch where GL has no vertex arrays.</summary>
    internal IWindowTriangleSink Sink => _sink;

    /// <summary>
    /// Forgets every kept vertex, text layout and layer and frees every font atlas: the next frame is
    /// built and drawn afresh, its atlases through Raylib's own font loading.
    /// </summary>
    public void ForgetKept()
    {
        _scene.ForgetKept();
        _sink.ForgetKept();
        _fonts?.FreeAtlases();
    }

    public void Dispose()
    {
        (_sink as IDisposable)?.Dispose();
        _textures.Dispose();
        _fonts?.Dispose();
    }
}
