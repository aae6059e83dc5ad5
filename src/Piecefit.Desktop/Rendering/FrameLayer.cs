using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// A kept picture of part of a frame: an offscreen colour buffer of the window's size, format and sample
/// count, copied into the window sample by sample. Mesa keeps a window's rows top-down in memory and an
/// offscreen buffer's bottom-up, with a pixel's samples at the same places in memory in both, so drawn the
/// plain way an edge falls on other samples offscreen than in the window (a pixel's worth of difference
/// along many edges). So the layer is drawn upside down (window row y at the buffer's row y) and copied
/// back mirrored, which in memory is a plain copy: each sample then covers the spot it covers drawn in the
/// window, and a layer drawn once and copied in gives the samples drawing the same triangles would.
/// GL's framebuffer calls come from the loader raylib filled in for its context; where any is missing,
/// or the window's buffer is of a kind this cannot match, there is no layer and frames draw directly.
/// </summary>
internal sealed unsafe class FrameLayer : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, FramebufferComplete = 0x8CD5;
    private const uint BackLeft = 0x0402, RedSize = 0x8212, GreenSize = 0x8213, BlueSize = 0x8214, AlphaSize = 0x8215;
    private const uint Samples = 0x80A9, DrawFramebufferBinding = 0x8CA6;
    private const uint Rgba8 = 0x8058, Rgb8 = 0x8051, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private readonly Gl _gl;
    private readonly int _samples;
    private readonly uint _format;
    private uint _framebuffer;
    private uint _colour;

    private FrameLayer(Gl gl, int samples, uint format)
    {
        _gl = gl;
        _samples = samples;
        _format = format;
    }

    /// <summary>Width of the layer in window buffer pixels; 0 until made.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the layer in window buffer pixels; 0 until made.</summary>
    public int Height { get; private set; }

    /// <summary>A layer for the current window, or null with the reason when none can be had here.</summary>
    public static FrameLayer? TryCreate(out string? whyNot)
    {
        if (Gl.Load() is not { } gl)
        {
            whyNot = "GL's framebuffer calls are not to be had from the window library";
            return null;
        }
        int binding, samples, r, g, b, a;
        gl.GetIntegerv(DrawFramebufferBinding, &binding);
        if (binding != 0)
        {
            whyNot = "the window is not the framebuffer being drawn";
            return null;
        }
        gl.GetIntegerv(Samples, &samples);
        gl.GetFramebufferAttachmentParameteriv(DrawFramebuffer, BackLeft, RedSize, &r);
        gl.GetFramebufferAttachmentParameteriv(DrawFramebuffer, BackLeft, GreenSize, &g);
        gl.GetFramebufferAttachmentParameteriv(DrawFramebuffer, BackLeft, BlueSize, &b);
        gl.GetFramebufferAttachmentParameteriv(DrawFramebuffer, BackLeft, AlphaSize, &a);
        var error = gl.GetError();
        if (error != 0 || r != 8 || g != 8 || b != 8 || a is not (0 or 8))
        {
            whyNot = $"the window's colour buffer ({r}/{g}/{b}/{a} bits, GL error 0x{error:X}) has no matching offscreen format";
            return null;
        }
        whyNot = null;
        return new FrameLayer(gl, samples, a == 8 ? Rgba8 : Rgb8);
    }

    /// <summary>Makes the colour buffer for a window buffer of this size, unless it is that size already; false when GL refuses.</summary>
    public bool Fit(int width, int height)
    {
        if (_framebuffer != 0 && width == Width && height == Height) return true;
        Release();
        uint fb, rb;
        _gl.GenFramebuffers(1, &fb);
        _gl.GenRenderbuffers(1, &rb);
        (_framebuffer, _colour) = (fb, rb);
        _gl.BindRenderbuffer(Renderbuffer, rb);
        _gl.RenderbufferStorageMultisample(Renderbuffer, _samples, _format, width, height);
        _gl.BindRenderbuffer(Renderbuffer, 0);
        _gl.BindFramebuffer(Framebuffer, fb);
        _gl.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb);
        var complete = _gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        _gl.BindFramebuffer(Framebuffer, 0);
        if (_gl.GetError() != 0 || !complete)
        {
            Release();
            return false;
        }
        (Width, Height) = (width, height);
        return true;
    }

    /// <summary>
    /// Sends what follows into the layer, upside down, instead of the window (rlgl's pending batch goes
    /// to the window first). Face culling is off meanwhile, as the flip turns every triangle's winding;
    /// scissor rectangles inside are set with <see cref="Scissor"/>.
    /// </summary>
    public void BeginDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        _gl.BindFramebuffer(DrawFramebuffer, _framebuffer);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Limits drawing into the layer to a window rectangle (x, y from the top-left); flushes rlgl's batch first.</summary>
    public static void Scissor(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Upside down, window row y is the buffer's row y.
        Rlgl.Scissor(x, y, width, height);
    }

    /// <summary>Sends drawing back to the window, with the window's projection and face culling.</summary>
    public void EndDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableBackfaceCulling();
        _gl.BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// Copies the layer over the whole window, sample for sample, with no blending; call with the scissor
    /// test off (it would cut the copy). False when GL reported an error, in which case the window may
    /// hold anything and the frame must be drawn again directly.
    /// </summary>
    public bool CopyToWindow()
    {
        _gl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(DrawFramebuffer, 0);
        // Mirrored: the layer is upside down.
        _gl.BlitFramebuffer(0, Height, Width, 0, 0, 0, Width, Height, ColorBufferBit, Nearest);
        _gl.BindFramebuffer(ReadFramebuffer, 0);
        return _gl.GetError() == 0;
    }

    /// <summary>True when GL reported an error since <see cref="ClearErrors"/>.</summary>
    public bool HadError() => _gl.GetError() != 0;

    /// <summary>Clears GL's error flag, so a later check sees only errors of its own calls.</summary>
    public void ClearErrors()
    {
        for (var i = 0; i < 8 && _gl.GetError() != 0; i++) { }
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            var fb = _framebuffer;
            _gl.DeleteFramebuffers(1, &fb);
        }
        if (_colour != 0)
        {
            var rb = _colour;
            _gl.DeleteRenderbuffers(1, &rb);
        }
        _framebuffer = _colour = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();

    // The GL entry points raylib's loader found for its context.
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
        public delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
        public delegate* unmanaged<uint> GetError;

        public static Gl? Load()
        {
            var gl = new Gl();
            var ok = true;
            nint Entry(string name)
            {
                var entry = RaylibGl.Entry(name);
                ok &= entry != 0;
                return entry;
            }
            gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry("glGenFramebuffers");
            gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry("glDeleteFramebuffers");
            gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry("glGenRenderbuffers");
            gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry("glDeleteRenderbuffers");
            gl.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry("glBindRenderbuffer");
            gl.RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry("glRenderbufferStorageMultisample");
            gl.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry("glBindFramebuffer");
            gl.FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry("glFramebufferRenderbuffer");
            gl.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Entry("glCheckFramebufferStatus");
            gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry("glBlitFramebuffer");
            gl.GetIntegerv = (delegate* unmanaged<uint, int*, void>)Entry("glGetIntegerv");
            gl.GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Entry("glGetFramebufferAttachmentParameteriv");
            gl.GetError = (delegate* unmanaged<uint>)Entry("glGetError");
            return ok ? gl : null;
        }
    }
}
