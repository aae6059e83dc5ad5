using BenchmarkDotNet.Attributes;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Bench;

/// <summary>
/// Opening the bundle screen of a bundle with hundreds or thousands of packs, through the real game
/// scene: the list makes only the cards in view, so the cost follows what is seen, plus a light place per pack.
/// </summary>
[MemoryDiagnoser]
public class BundleScreenBenchmarks
{
    private Player _player = null!;
    private GameSceneParts _parts = null!;

    /// <summary>Packs in the one bundle.</summary>
    [Params(300, 3_000)]
    public int Packs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        var data = Directory.CreateTempSubdirectory("piecefit-bench-bundles-").FullName;
        _player = new Player(new PlayerOptions { ScreenWidth = 1080, ScreenHeight = 1920, Services = new EngineServices { App = new HeadlessApplicationHost { PersistentDataPath = data } } });
        const string level = "{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,0,2,2,0,0,2,2,2,2,0]}]}";
        var bundle = new BundleInfo { bundleName = "many" };
        for (var i = 0; i < Packs; i++)
        {
            var pack = new PackInfo { packId = "many_" + i, packName = "Pack " + i };
            pack.levelFiles.Add(new TextAsset("l", level));
            bundle.packInfos.Add(pack);
        }
        _parts = GameScene.Build(new GameSceneOptions { Bundles = new List<BundleInfo> { bundle } });
        _player.RunLayout();
        _player.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Description = "fill the pack list as the screen opens, then one frame")]
    public void OpenAndClose()
    {
        _parts.Bundles!.RefreshPackList();
        _player.StepFrames(1);
    }
}
