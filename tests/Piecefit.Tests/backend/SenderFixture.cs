using System.Security.Cryptography;
using Piecefit.Tests.Identity;
using QzKit;

namespace Piecefit.Tests.Backend;

/// <summary>An identity world whose backend hosts point at the scripted transport, with a wall clock that moves with the frames.</summary>
public abstract class SenderFixture : IdentityFixture
{
    protected const string GamesHost = "http://api.test";

    protected SenderFixture()
    {
        ConfigScriptable.Add(new BackendSettings { gamesApiHost = GamesHost, progressHost = "http://progress.test", authName = "game", authPass = "secret" });
    }

    /// <summary>Steps frames of 0.1 s, moving the wall clock by as much, for <paramref name="seconds"/>.</summary>
    protected void Tick(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            Player.Step(0.1f);
        }
    }

    /// <summary>Steps with the clock until <paramref name="done"/> holds, for work on other threads (key generation).</summary>
    protected void TickUntil(Func<bool> done, int timeoutMs = 20000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "timed out");
            Tick(0.1f);
#pragma warning disable RS0030 // idle time of the test between frames while the key is made on another thread
            Thread.Sleep(5);
#pragma warning restore RS0030
        }
    }

    /// <summary>Addresses sent to <paramref name="path"/>, in order.</summary>
    protected List<string> Sent(string path) => Transport.Requests.Select(r => r.Request.Url).Where(u => u.Contains(path, StringComparison.Ordinal)).ToList();

    /// <summary>The value of <paramref name="name"/> in the query of <paramref name="url"/>, as sent.</summary>
    protected static string? Param(string url, string name) =>
        url.Split('?', 2)[1].Split('&').Select(p => p.Split('=', 2)).FirstOrDefault(p => p[0] == name) is { } kv ? kv[1] : null;

    /// <summary>True when the "&amp;signature=" of <paramref name="url"/> verifies over the text between "?" and it with the registered key text.</summary>
    protected static bool Verifies(string url, string registeredKeyUrlFriendly)
    {
        var query = url.Split('?', 2)[1];
        var at = query.LastIndexOf("&signature=", StringComparison.Ordinal);
        var signed = query[..at];
        var signature = Convert.FromBase64String(EncryptionExt.FromUrlFriendly(query[(at + "&signature=".Length)..]));
        using var rsa = RSA.Create();
        rsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(EncryptionExt.FromUrlFriendly(registeredKeyUrlFriendly)), out _);
        return rsa.VerifyData(System.Text.Encoding.UTF8.GetBytes(signed), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }
}
