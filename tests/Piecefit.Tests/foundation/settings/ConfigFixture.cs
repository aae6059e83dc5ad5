using Engine;

namespace Piecefit.Tests.Foundation.Settings;

/// <summary>A world whose content folder is a fresh directory, so each test writes its own Configs.json.</summary>
public abstract class ConfigFixture : SceneFixture
{
    // Field initialisers run before the base constructor, which asks for the services.
    private readonly string _dir = Directory.CreateTempSubdirectory("piecefit-cfg-").FullName;

    protected override EngineServices Services => new() { Resources = new ResourceStore(_dir) };

    /// <summary>Writes the configuration text the next load will read.</summary>
    protected void WriteConfig(string json) => File.WriteAllText(Path.Combine(_dir, "Configs.json"), json);
}
