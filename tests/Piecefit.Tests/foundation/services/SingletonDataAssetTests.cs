using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Services;

/// <summary>A data asset is read through compile-time metadata only; one whose type has none keeps its defaults and says why.</summary>
public sealed class SingletonDataAssetTests
{
    /// <summary>A data asset no context lists.</summary>
    public sealed class UnlistedAsset : SingletonDataAsset<UnlistedAsset>
    {
#pragma warning disable IDE1006 // named as a data file's key
        public int count = 1;
#pragma warning restore IDE1006
    }

    [Fact]
    public void An_asset_of_a_type_without_metadata_is_not_read_and_keeps_its_defaults_with_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("piecefit-asset-").FullName;
        File.WriteAllText(Path.Combine(dir, nameof(UnlistedAsset) + ".json"), """{ "count": 5 }""");
        using var scene = new HeadlessScene(services: new EngineServices { Resources = new ResourceStore(dir) });
        Assert.Equal(1, UnlistedAsset.instance.count);
        Assert.Contains(scene.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("UnlistedAsset has no compile-time JSON metadata", StringComparison.Ordinal));
    }
}
