using Engine;

namespace Piecefit.Desktop.Rendering;

/// <summary>
/// The fonts shipped in content/fonts, by resource name; a text without a font uses the default one.
/// It is also the engine's text measurer, so layout measures with the very glyphs that are drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>The font used when a text names none.</summary>
    public const string DefaultFont = "fonts/DejaVuSans";

    private readonly ResourceStore _resources;
    private readonly Dictionary<string, FontFace?> _faces = new(StringComparer.Ordinal);
    private readonly FontFace _default;

    private FontLibrary(ResourceStore resources, FontFace defaultFace)
    {
        _resources = resources;
        _default = defaultFace;
        _faces[DefaultFont] = defaultFace;
    }

    /// <summary>Loads the default font; null (logged) when the content folder lacks it.</summary>
    public static FontLibrary? Create(ResourceStore resources)
    {
        var path = resources.PathOf(DefaultFont + ".ttf");
        var face = path is null ? null : FontFace.Load(DefaultFont, path);
        if (face is null)
        {
            Log.Error($"[Fonts] the default font {DefaultFont}.ttf is missing from {resources.ContentRoot}");
            return null;
        }
        return new FontLibrary(resources, face);
    }

    /// <summary>The face for a font name; unknown or unreadable names fall back to the default (logged once).</summary>
    public FontFace Face(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _default;
        if (_faces.TryGetValue(name, out var known)) return known ?? _default;
        var path = _resources.PathOf(name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name : name + ".ttf");
        FontFace? face = null;
        if (path is not null && File.Exists(path)) face = FontFace.Load(name, path);
        else Log.Warning($"[Fonts] no font named '{name}' in content; the default font is used");
        _faces[name] = face;
        return face ?? _default;
    }

    public float MeasureWidth(string line, float fontSize, string? font) => Face(font).MeasureWidth(line, fontSize);

    /// <summary>
    /// Starts rasterising, on workers, the atlases the texts of <paramref name="items"/> are drawn with
    /// (see <see cref="FontFace.Prepare"/>), so that the frame drawing them only uploads them.
    /// </summary>
    public void PrepareAtlases(IReadOnlyList<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].Graphic is Text text && TextPainter.AtlasPixelSize(text, this) is { } size)
                Face(text.Font).Prepare(size);
    }

    /// <summary>Frees every face's atlases, made or prepared; the next use makes them again.</summary>
    public void FreeAtlases()
    {
        foreach (var f in _faces.Values) f?.FreeAtlases();
    }

    /// <summary>Counts atlases made and freed by every face: a different value means some atlas texture came or went.</summary>
    public long AtlasChanges
    {
        get
        {
            var sum = 0L;
            foreach (var f in _faces.Values) sum += f?.AtlasChanges ?? 0;
            return sum;
        }
    }

    /// <summary>Lets each face free atlases it no longer uses; between frames only.</summary>
    public void BeginFrame()
    {
        foreach (var f in _faces.Values) f?.BeginFrame();
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f?.Dispose();
    }
}
