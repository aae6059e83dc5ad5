using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by texture id: uploaded on first draw, uploaded again when the
/// texture's version changes, freed once the texture is released or no longer referenced.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public required WeakReference<Texture> Source;
        public uint GlId;
        public int Version;
        public int Width;
        public int Height;
    }

    private readonly Dictionary<int, Entry> _entries = new();

    /// <summary>Number of textures held on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Counts every upload and every freed copy: a different value means some GL texture changed.</summary>
    public long Changes { get; private set; }

    /// <summary>The GL id for drawing the texture; 0 (the white default) for the white texture or a released one.</summary>
    public uint Resolve(Texture texture)
    {
        if (ReferenceEquals(texture, Texture.White) || texture.IsReleased) return 0;
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version) Upload(texture, e);
            return e.GlId;
        }
        e = new Entry { Source = new WeakReference<Texture>(texture) };
        Upload(texture, e);
        _entries[texture.Id] = e;
        return e.GlId;
    }

    /// <summary>Frees the copies of released or collected textures; called between frames.</summary>
    public void Sweep()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _entries)
            if (!e.Source.TryGetTarget(out var t) || t.IsReleased) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead)
        {
            Rlgl.UnloadTexture(_entries[id].GlId);
            _entries.Remove(id);
            Changes++;
        }
    }

    private void Upload(Texture texture, Entry e)
    {
        Changes++;
        // Engine rows run bottom-up and v grows upward, which is GL's own order: no flip.
        fixed (Color32* pixels = texture.Pixels)
        {
            if (e.GlId != 0 && e.Width == texture.Width && e.Height == texture.Height)
            {
                Rlgl.UpdateTexture(e.GlId, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                if (e.GlId != 0) Rlgl.UnloadTexture(e.GlId);
                e.GlId = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }
        e.Version = texture.Version;
        e.Width = texture.Width;
        e.Height = texture.Height;
        var gl = new Texture2D { Id = e.GlId, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gl, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gl, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rlgl.UnloadTexture(e.GlId);
        _entries.Clear();
    }
}
