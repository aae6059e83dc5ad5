using BenchmarkDotNet.Attributes;
using Engine;
using QzKit;

namespace Piecefit.Bench.RemoteConfig;

/// <summary>
/// The first activation of a run on a fresh installation: every cached value of the key catalogue takes
/// its remote value and saves it in the file-backed preference store (one save per value, as each
/// refresh does). Each iteration starts from an empty data directory with remote configuration just
/// activated (and, for the second case, the copies already holding the values from an earlier run); the
/// benchmark is the refresh of all values, the work of the frame after activation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class CachedValueRefreshBenchmarks
{
    private Player _player = null!;
    private string _dataDir = null!;
    private List<IRemoteCachedValue> _values = null!;

    /// <summary>False: a fresh installation, every copy is new. True: a later run whose values did not change.</summary>
    [Params(false, true)]
    public bool CopiesAlreadySaved { get; set; }

    /// <summary>Number of cached values the catalogue makes with the shipped settings.</summary>
    public int CachedValueCount => _values.Count;

    [IterationSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("piecefit-bench-rc-").FullName;
        var app = new HeadlessApplicationHost { PersistentDataPath = _dataDir };
        var web = new InstantTemplateTransport();
        _player = new Player(new PlayerOptions
        {
            Services = new EngineServices
            {
                App = app,
                Preferences = new FilePreferenceStore(Path.Combine(_dataDir, FilePreferenceStore.DefaultFileName)),
                Web = web,
            },
        });
        Log.WriteToStandardError = false;
        FirebaseInitializerSettings.i.serviceHost = "http://127.0.0.1:9";
        FirebaseSdk.Dependencies = new ReadyAtOnce();
        var rows = RemoteConfigKeys.Rows();
        web.Serve(rows.Select(r => (r.Key, r.DefaultText + "1")));
        _values = RemoteConfigKeys.CreateCachedValues(rows);
        _ = FirebaseInitializer.instance;
        _ = FirebaseRemoteConfigController.instance;
        for (var i = 0; i < 2000 && !FirebaseRemoteConfigController.isUpdated; i++)
        {
            _player.Step(1 / 60f);
            if (!FirebaseRemoteConfigController.isUpdated) SpinWait.SpinUntil(() => false, 1);
        }
        if (!FirebaseRemoteConfigController.isUpdated) throw new InvalidOperationException("remote configuration did not activate");
        if (CopiesAlreadySaved) RefreshAll();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Description = "first activation: refresh and save every catalogue value")]
    public void RefreshAll()
    {
        foreach (var value in _values) value.SetData();
    }

    private sealed class ReadyAtOnce : IFirebaseDependencyChecker
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    }
}
