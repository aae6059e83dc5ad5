namespace Engine;

/// <summary>A loaded scene: an ordered list of root elements.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    /// <summary>The scene's name ("DontDestroyOnLoad" for the scene of surviving objects).</summary>
    public string Name { get; }

    internal List<Element> RootList { get; } = new();

    /// <summary>Root elements in order.</summary>
    public IReadOnlyList<Element> RootElements => RootList;

    internal void AddRoot(Element e) => RootList.Add(e);

    internal void RemoveRoot(Element e) => RootList.Remove(e);

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}
