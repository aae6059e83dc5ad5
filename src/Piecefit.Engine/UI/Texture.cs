namespace Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel, for crisp pixel art.</summary>
    Point,
    /// <summary>Bilinear filtering between pixels.</summary>
    Bilinear,
}

/// <summary>How texture coordinates outside 0..1 are treated.</summary>
public enum WrapMode
{
    /// <summary>Coordinates outside 0..1 take the edge pixel.</summary>
    Clamp,
    /// <summary>Coordinates outside 0..1 wrap around.</summary>
    Repeat,
}

/// <summary>
/// An RGBA image held on the CPU, made in code or loaded from content/. The renderer uploads it to the
/// GPU and re-uploads whenever <see cref="Version"/> changes, which <see cref="Apply"/> bumps.
/// Row 0 is the bottom row, as texture coordinates have v growing upward.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    /// <summary>A texture of a positive size, every pixel transparent black; throws on a size of 0 or less.</summary>
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-unique id; renderers key their GPU copies by it.</summary>
    public int Id { get; }

    /// <summary>The texture's name, for logs.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels row by row from the bottom row up.</summary>
    public Color32[] Pixels { get; }

    /// <summary>How pixels are filtered when drawn scaled.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>How coordinates outside 0..1 are treated.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>; a changed version makes the renderer upload again.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> ran; renderers free their copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Sets a pixel (row 0 at the bottom).</summary>
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Color32.From(c);

    /// <summary>The pixel at (x, y), row 0 at the bottom.</summary>
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    /// <summary>Marks the pixels as changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Frees the texture; it must not be drawn afterwards.</summary>
    public void Release() => IsReleased = true;

    /// <summary>A 1 × 1 white texture, the default for solid drawables.</summary>
    public static Texture White { get; } = CreateWhite();

    private static Texture CreateWhite()
    {
        var t = new Texture(1, 1, "white");
        t.Pixels[0] = new Color32(255, 255, 255, 255);
        return t;
    }
}

/// <summary>A colour as four bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>The colour in 8-bit channels.</summary>
    public static Color32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    /// <summary>The colour in 0..1 channels.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
