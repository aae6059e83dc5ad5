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
/// of a 2,000-drawable scene (the longest frame meanwhile, and the longest of as many frames without a key
/// being made, are printed at the end), and signing plus verifying one score query with the key object
/// kept against a key loaded from its text for every call (client and server side alike).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class SigningBenchmarks
{
    private const string Query = "game_id=com.vorn.piecefit&gaid=5b1f8c1e-2f7a-4c55-9c1e-0d3c2b1a0f9e&user_id=U77&idfv=0d8e1c2b-77aa-4e8e-9a10-2c3b4d5e6f70&timestamp=1766548800&amount=103&gameVersion=1.0.0&c_adv=true";

    private Player _player = null!;
    private ScoreEncryption _se = null!;
    private RSA _verifier = null!;
    private byte[] _publicKey = null!;
    private readonly byte[] _data = Encoding.UTF8.GetBytes(Query);
    private double _longestFrameMs;
    private double _longestQuietFrameMs;
    private int _framesPerKey;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Log.WriteToStandardError = false;
        ConfigScriptable.Add(new ScoreSenderSettings());
        ConfigScriptable.Add(new QzLoggerSettings());
        ConfigScriptable.Add(new UserIdControllerSettings());
        ConfigScriptable.Add(new BackendSettings());
        Desktop.BenchScene.Build();
        _player.StepFrames(30);
        _se = MakeKeyWhileStepping();
        _longestFrameMs = 0;
        _se = MakeKeyWhileStepping();
        _longestQuietFrameMs = LongestFrame(_framesPerKey, () => { });
        _publicKey = Convert.FromBase64String(_se.EncodedPublic);
        _verifier = RSA.Create();
        _verifier.ImportSubjectPublicKeyInfo(_publicKey, out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// longest player frame while a key was made: {_longestFrameMs:F2} ms; of {_framesPerKey} frames without: {_longestQuietFrameMs:F2} ms");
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
        var frames = 0;
        var longest = LongestFrame(int.MaxValue, () => frames++, () => se.IsKeyReady);
        _framesPerKey = Math.Max(_framesPerKey, frames);
        _longestFrameMs = Math.Max(_longestFrameMs, longest);
        return se;
    }

    /// <summary>Steps 60 fps frames, paced as the window paces them, until <paramref name="done"/> or <paramref name="count"/> frames; the longest step.</summary>
    private double LongestFrame(int count, Action each, Func<bool>? done = null)
    {
        var watch = new Stopwatch();
        var longest = 0.0;
        for (var k = 0; k < count && !(done?.Invoke() ?? false); k++)
        {
            each();
            watch.Restart();
            _player.Step(1f / 60f);
            var ms = watch.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            var rest = 1000.0 / 60.0 - ms;
#pragma warning disable RS0030 // the benchmark's own frame pacing between steps, outside any frame
            if (rest > 0) Thread.Sleep(TimeSpan.FromMilliseconds(rest));
#pragma warning restore RS0030
        }
        return longest;
    }
}
