namespace Engine;

/// <summary>A text resource: its name and a way to read its text once it is asked for.</summary>
public sealed class TextAsset
{
    private readonly Func<string>? _load;
    private string? _text;

    /// <summary>A resource whose text is already in memory.</summary>
    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
    }

    /// <summary>A resource read lazily, the first time <see cref="Text"/> is asked for.</summary>
    public TextAsset(string name, Func<string> load)
    {
        Name = name;
        _load = load;
    }

    /// <summary>The resource's name, its path under content/ without extension.</summary>
    public string Name { get; }

    /// <summary>The whole text; read on first use.</summary>
    public string Text => _text ??= _load?.Invoke() ?? string.Empty;

    /// <summary>The resource name.</summary>
    public override string ToString() => Name;
}
