namespace Engine;

/// <summary>The resources of the running world.</summary>
public static class Resources
{
    private static ResourceStore Store => World.Current.Services.Resources;

    /// <summary>A text resource by name (path under content/ without extension), or null.</summary>
    public static TextAsset? LoadText(string name) => Store.LoadText(name);

    /// <summary>A registered template by name, or null.</summary>
    public static Element? LoadTemplate(string name) => Store.LoadTemplate(name);

    /// <summary>Registers the code that builds a template.</summary>
    public static void RegisterTemplate(string name, Func<Element> build) => Store.RegisterTemplate(name, build);
}
