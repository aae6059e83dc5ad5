using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Piecefit.Tests.Game.Progress;

/// <summary>
/// Kills a real process that saves in a loop at random moments, inside and between writes, and starts
/// the game on what it left: the save or its backup must read, with never less than the last save that
/// returned. PIECEFIT_KILLS sets how many kills (a few dozen in CI).
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly TempDir _dir = new();

    public KillDuringSaveTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    private static int Kills() =>
        int.TryParse(Environment.GetEnvironmentVariable("PIECEFIT_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30;

    [Fact]
    public void A_game_killed_while_saving_starts_again_with_at_least_its_last_finished_save()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Piecefit.SaveProbe.dll");
        Assert.True(File.Exists(probe), "the save probe was not built beside the tests: " + probe);
        var random = new Random(Environment.TickCount);
        var lastReturned = 100;
        var backups = 0;

        for (var kill = 0; kill < Kills(); kill++)
        {
            var (started, saved, errors) = RunAndKill(probe, random);
            Assert.Empty(errors);
            // The start of each run is the check: it read what the last run left behind.
            Assert.True(started >= lastReturned, $"kill {kill}: started with {started} coins, but a save of {lastReturned} had returned");
            if (started > lastReturned) Assert.Equal(lastReturned + 1, started); // the save in flight may have landed
            if (saved.Count > 0) lastReturned = saved[^1];
            if (!File.Exists(Path.Combine(_dir.Path, "save.txt"))) backups++;
        }

        using var f = new GameSceneFixture(_dir.Path);
        Assert.True(f.Currency.GetAmount("coins") >= lastReturned);
        Assert.DoesNotContain(f.Logs, l => l.Contains("starting from defaults", StringComparison.Ordinal));
        _output.WriteLine($"{Kills()} kills; last finished save {lastReturned} coins; {backups} kills left only the backup to read");
    }

    private (int Started, List<int> Saved, List<string> Errors) RunAndKill(string probe, Random random)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(_dir.Path);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        var wanted = random.Next(0, 25);
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            if (lines.Count(l => l.StartsWith("saved ", StringComparison.Ordinal)) >= wanted) break;
        }
        // Somewhere inside the next few saves: inside a write, between the replace's steps, or between saves.
        var spin = random.Next(0, 400_000);
        for (var i = 0; i < spin; i++) Thread.SpinWait(1);
        p.Kill();
        p.WaitForExit();
        while ((line = p.StandardOutput.ReadLine()) is not null) lines.Add(line);
        if (stderr.Result.Length > 0) _output.WriteLine(stderr.Result);

        var start = lines.FirstOrDefault(l => l.StartsWith("start ", StringComparison.Ordinal));
        Assert.True(start is not null, "the probe never started:\n" + string.Join("\n", lines) + stderr.Result);
        var saved = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], CultureInfo.InvariantCulture)).ToList();
        var errors = lines.Where(l => l.StartsWith("error ", StringComparison.Ordinal)).ToList();
        return (int.Parse(start[6..], CultureInfo.InvariantCulture), saved, errors);
    }
}
