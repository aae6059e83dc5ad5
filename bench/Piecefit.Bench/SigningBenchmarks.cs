using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using QzKit;
using QzScoreSender;

namespace Piecefit.Bench;

/// <summary>
/// The cost of signed score reports: making the run's RSA-2048 key while the player keeps stepping frames
/// (the longest frame meanwhile is printed at the end), and signing plus verifying one score query with
/// the key object kept against a key loaded from its text for every call (client and server side alike).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class SigningBenchmarks
{
    private const string Query = "game_id=com.vorn.piecefit&gaid=5b1f8c1e-2f7a-4c55-9c1e-0d3c2b1a0f9e&user_id=U77&idfv=0d8e1c2b-77aa-4e8e-9a10-2c3b4d5e6f70&timestamp=1766548800&amount=103&gameVersion=1.0.0&c_adv=true";

    private Player _player = null!;
    private ScoreEncryption _se = null!;
    private RSA _verifier = null!;
    private byte[] _publicKey = null!;
    private readonly byte[] _data = Encoding.UTF8.GetBytes(Query);
    private double _longestFrameMs;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Log.WriteToStandardError = false;
        ConfigScriptable.Add(new ScoreSenderSettings());
        ConfigScriptable.Add(new QzLoggerSettings());
        ConfigScriptable.Add(new UserIdControllerSettings());
        ConfigScriptable.Add(new BackendSettings());
        _se = MakeKeyWhileStepping();
        _publicKey = Convert.FromBase64String(_se.EncodedPublic);
        _verifier = RSA.Create();
        _verifier.ImportSubjectPublicKeyInfo(_publicKey, out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// longest player frame while a key was made: {_longestFrameMs:F2} ms");
        _verifier.Dispose();
        _player.Dispose();
    }

    [Benchmark(Description = "make the run's key while the player steps 60 fps frames")]
    public ScoreEncryption KeyGenerationWhileStepping() => MakeKeyWhileStepping();

    [Benchmark(Description = "sign + verify, RSA objects kept")]
    public bool SignVerifyKept()
    {
        var signature = Convert.FromBase64String(_se.GetSignature(Query, string.Empty));
        return _verifier.VerifyData(_data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    [Benchmark(Description = "sign + verify, keys loaded per call")]
    public bool SignVerifyLoaded()
    {
        var signature = Convert.FromBase64String(_se.GetSignature(Query, _se.keyXmlPriv));
        using var verifier = RSA.Create();
        verifier.ImportSubjectPublicKeyInfo(_publicKey, out _);
        return verifier.VerifyData(_data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    private ScoreEncryption MakeKeyWhileStepping()
    {
        var se = new ScoreEncryption();
        var watch = new Stopwatch();
        while (!se.IsKeyReady)
        {
            watch.Restart();
            _player.Step(1f / 60f);
            var ms = watch.Elapsed.TotalMilliseconds;
            if (ms > _longestFrameMs) _longestFrameMs = ms;
            // Keep a 60 fps pace, as the window does, so the frames interleave with the generator.
            var rest = 1000.0 / 60.0 - ms;
#pragma warning disable RS0030 // the benchmark's own frame pacing between steps, outside any frame
            if (rest > 0) Thread.Sleep(TimeSpan.FromMilliseconds(rest));
#pragma warning restore RS0030
        }
        return se;
    }
}
