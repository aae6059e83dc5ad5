using Engine;

namespace Piecefit.Tests.Foundation.Settings;

/// <summary>A world whose content folder is a fresh directory, so each test writes its own Configs.json.</summary>
public abstract class ConfigFixture : SceneFixture
{
    private readonly string _dir;

    protected ConfigFixture() : this(Directory.CreateTempSubdirectory("piecefit-cfg-").FullName)
    {
    }

    private ConfigFixture(string dir) : base(new EngineServices { Resources = new ResourceStore(dir) }) => _dir = dir;

    /// <summary>Writes the configuration text the next load will read.</summary>
    protected void WriteConfig(string json) => File.WriteAllText(Path.Combine(_dir, "Configs.json"), json);
}
