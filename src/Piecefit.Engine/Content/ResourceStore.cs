namespace Engine;

/// <summary>
/// Resources by name: text files under the content directory (name = path without extension) and
/// templates, element trees built in code once and copied where needed.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { "", ".json", ".txt" };
    private readonly Dictionary<string, Func<Element>> _templateBuilders = new();
    private readonly Dictionary<string, Element> _templates = new();

    /// <summary>Resources in the content/ folder beside the running program.</summary>
    public ResourceStore()
        : this(Path.Combine(AppContext.BaseDirectory, "content"))
    {
    }

    /// <summary>Resources in the given folder.</summary>
    public ResourceStore(string contentRoot) => ContentRoot = contentRoot;

    /// <summary>The folder text resources are read from.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// True when <paramref name="name"/> can name a resource: relative, with forward slashes, neither
    /// empty nor holding control characters (a NUL can be in no path) or half a surrogate pair.
    /// </summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '/') return false;
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c) || c == '\\') return false;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>The longest resource name taken, in characters.</summary>
    public const int MaxNameLength = 1024;

    /// <summary>The full path of a content file, or null when the name leaves the content folder or can be no path.</summary>
    public string? PathOf(string relative)
    {
        if (!IsValidName(relative)) return null;
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root ? full : null;
    }

    /// <summary>The text resource of that name, read lazily; null when no such file exists.</summary>
    public TextAsset? LoadText(string name)
    {
        foreach (var ext in TextExtensions)
        {
            var path = PathOf(name + ext);
            if (path is not null && File.Exists(path)) return new TextAsset(name, () => File.ReadAllText(path));
        }
        return null;
    }

    /// <summary>Names of the text resources directly inside a content folder, sorted by ordinal name.</summary>
    public List<string> ListTexts(string folder)
    {
        var dir = PathOf(folder);
        if (dir is null || !Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir)
            .Select(f => Path.Combine(folder, Path.GetFileNameWithoutExtension(f)).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Registers the code that builds a template; it runs the first time the template is asked for.</summary>
    public void RegisterTemplate(string name, Func<Element> build)
    {
        _templateBuilders[name] = build;
        _templates.Remove(name);
    }

    /// <summary>The template of that name, built on first use; null when none is registered.</summary>
    public Element? LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        if (!_templateBuilders.TryGetValue(name, out var build)) return null;
        var built = build();
        if (!built.IsTemplate)
        {
            Log.Error($"[Resources] template '{name}' was built inside a scene; templates must start from Element.CreateTemplate");
            return null;
        }
        _templates[name] = built;
        return built;
    }

    /// <summary>Templates already built, for searches that look at loaded templates.</summary>
    public IEnumerable<Element> LoadedTemplates => _templates.Values.Where(t => !t.IsDestroyed);
}
