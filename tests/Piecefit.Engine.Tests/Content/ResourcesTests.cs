/*
 * Loads texts and templates through a player whose resource store is rooted in a temporary folder
 * filled by the constructor. The static Resources calls work on the current world's services, so
 * the player has to exist before a test makes any. Texts come from disk by name, while templates
 * come from registered builder functions.
 */
namespace Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "piecefit-content-" + Guid.NewGuid().ToString("N"));
    private readonly Player _player;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        File.WriteAllText(Path.Combine(_root, "Configs.json"), "{\"configScriptable\":{}}");
        File.WriteAllText(Path.Combine(_root, "levels", "b.json"), "B");
        File.WriteAllText(Path.Combine(_root, "levels", "a.json"), "A");
        // Lies beside the content folder, so the lookup through ".." has a real file to aim at.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(_root) + ".txt"), "secret");
        _player = new Player(new PlayerOptions { Services = new EngineServices { Resources = new ResourceStore(_root) } });
    }

    public void Dispose()
    {
        _player.Dispose();
        Directory.Delete(_root, recursive: true);
        // The recursive delete does not reach this file, as it is outside the root.
        File.Delete(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(_root) + ".txt"));
    }

    [Fact]
    public void Text_resources_are_found_by_name_without_extension_and_nothing_outside_the_content_folder()
    {
        Assert.Equal("{\"configScriptable\":{}}", Resources.LoadText("Configs")!.Text);
        Assert.Null(Resources.LoadText("Missing"));
        Assert.Null(Resources.LoadText("../outside-" + Path.GetFileName(_root)));
        // b.json was written before a.json, so this order is the store's own; names keep their
        // folder and lose the extension.
        Assert.Equal(new[] { "levels/a", "levels/b" }, World.Current.Services.Resources.ListTexts("levels"));
    }

    [Fact]
    public void Templates_are_built_once_outside_the_scene_and_copied_into_it()
    {
        var builds = 0;
        Resources.RegisterTemplate("popup", () =>
        {
            builds++;
            return Element.CreateTemplate("popup");
        });
        var t = Resources.LoadTemplate("popup")!;
        Assert.Same(t, Resources.LoadTemplate("popup"));
        Assert.Equal(1, builds);
        var copy = Element.Instantiate(t);
        Assert.Same(SceneManager.Current.ActiveScene, copy.Scene);
        Assert.Null(Resources.LoadTemplate("unknown"));
    }
}
