using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Piecefit.Desktop.Tests.Host;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Input;

/// <summary>
/// The keyboard through the real window: an X server of the test's own, the built program on it, and
/// key events typed into the window by xdotool as a keyboard makes them (quick taps, a Ctrl held for a
/// chord). A level is played to its end by keys alone, with an undo and a redo on the way, and F11
/// switches fullscreen on and off.
/// </summary>
public class KeyboardWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly ITestOutputHelper _output;

    public KeyboardWindowTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void A_level_is_played_to_its_end_by_keys_typed_into_the_window()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(p => DesktopProgram.FindOnPath(p) is null).ToArray();
        Skip.If(missing.Length > 0, $"{string.Join(", ", missing)} not installed (bash .ci/run installs xvfb and xdotool).");

        var work = Directory.CreateTempSubdirectory("piecefit-keys-");
        using var display = XServer.Start();
        Process? game = null;
        try
        {
            var level = FirstLevel();
            var psi = new ProcessStartInfo(DesktopProgram.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { DesktopProgram.Dll(), "--data-dir", Path.Combine(work.FullName, "data"), "--dev-view", "keyboard-play" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            game = Process.Start(psi)!;
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();

            var keys = new Keys(display.Name, _output);
            var window = keys.WaitForWindow("^Piecefit", Patience);
            keys.WaitForTitle(window, "Beginner, level 1", Patience);
            // The game screen swipes in and the pieces settle in the tray before keys are taken.
            Pause(3000);

            for (var i = 0; i < level.Pieces.Count; i++)
            {
                // Tab goes to the next tray piece: after a piece is put down the ring stays on it, the
                // last of the focus order, and the tray's first piece comes next.
                keys.Tap(window, "Tab", "Return");
                // The arrows stop at the board's edges: to the bottom left corner, then to the piece's place.
                var (x, y) = level.Pieces[i];
                keys.Tap(window, Enumerable.Repeat("Left", level.Grid).Concat(Enumerable.Repeat("Down", level.Grid)).ToArray());
                keys.Tap(window, Enumerable.Repeat("Right", x).Concat(Enumerable.Repeat("Up", y)).ToArray());
                keys.Tap(window, "Return");
                if (i == 0)
                {
                    // Taken back and made again, with Ctrl held as a hand holds it.
                    keys.Chord(window, "ctrl", "z");
                    keys.Chord(window, "ctrl", "y");
                }
            }

            // The level-complete popup comes in; Enter then presses NEXT LEVEL.
            Pause(3000);
            keys.Tap(window, "Return");
            keys.WaitForTitle(window, "Beginner, level 2", Patience);

            keys.Tap(window, "F11");
            keys.WaitForSize(window, (1280, 1024), TimeSpan.FromSeconds(20));
            keys.Tap(window, "F11");
            keys.WaitForSize(window, (540, 960), TimeSpan.FromSeconds(20));
        }
        finally
        {
            if (game is not null && !game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            game?.Dispose();
            work.Delete(recursive: true);
        }
    }

    private static void Pause(int milliseconds)
    {
#pragma warning disable RS0030 // the test thread waits on other processes (the X server, the game, xdotool); no frame runs here
        Thread.Sleep(milliseconds);
#pragma warning restore RS0030
    }

    private sealed record Level(int Grid, List<(int X, int Y)> Pieces);

    // The first pack's first level as the program reads it: the board's size and each piece's place.
    private static Level FirstLevel()
    {
        var content = Path.Combine(Path.GetDirectoryName(DesktopProgram.Dll())!, "content");
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels", "manifest.json")));
        var path = manifest.RootElement.GetProperty("bundles")[0].GetProperty("packs")[0].GetProperty("levels")[0].GetString()!;
        using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, path + ".json")));
        var pieces = level.RootElement.GetProperty("polygons").EnumerateArray()
            .Select(p => (p.GetProperty("bounds")[0].GetInt32(), p.GetProperty("bounds")[1].GetInt32())).ToList();
        return new Level(level.RootElement.GetProperty("grid_size").GetInt32(), pieces);
    }

    /// <summary>An Xvfb of the test's own on a display number it picks itself; disposing stops it by its pid.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string name)
        {
            _process = process;
            Name = name;
        }

        public string Name { get; }

        public static XServer Start()
        {
            var psi = new ProcessStartInfo(DesktopProgram.FindOnPath("Xvfb")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // -displayfd: the server takes a free display number and writes it to standard output when it is ready.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-noreset", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
            {
                p.Kill();
                p.WaitForExit();
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }
            return new XServer(p, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    /// <summary>xdotool on one display, each call with its arguments passed as they are.</summary>
    private sealed class Keys(string display, ITestOutputHelper output)
    {
        // Long enough apart for each press to reach its own frame, as a quick typist's do.
        private const int GapMs = 40;

        // How long a modifier stays down after its key, enough for a slow frame on a busy machine.
        private const int ChordHoldMs = 400;

        public string WaitForWindow(string namePattern, TimeSpan within)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < within)
            {
                var (code, text) = Xdotool("search", "--name", namePattern);
                if (code == 0 && text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } id) return id.Trim();
                Pause(250);
            }
            throw new TimeoutException("no window named " + namePattern + " appeared");
        }

        public void WaitForTitle(string window, string part, TimeSpan within)
        {
            var clock = Stopwatch.StartNew();
            var last = string.Empty;
            while (clock.Elapsed < within)
            {
                last = Xdotool("getwindowname", window).Output.Trim();
                if (last.Contains(part, StringComparison.Ordinal)) return;
                Pause(200);
            }
            throw new TimeoutException($"the title never said \"{part}\"; last: \"{last}\"");
        }

        public void WaitForSize(string window, (int W, int H) size, TimeSpan within)
        {
            var clock = Stopwatch.StartNew();
            var last = string.Empty;
            var want = string.Format(CultureInfo.InvariantCulture, "Geometry: {0}x{1}", size.W, size.H);
            while (clock.Elapsed < within)
            {
                last = Xdotool("getwindowgeometry", window).Output;
                if (last.Contains(want, StringComparison.Ordinal)) return;
                Pause(200);
            }
            throw new TimeoutException($"the window never became {size.W}x{size.H}; last: {last}");
        }

        public void Tap(string window, params string[] keys)
        {
            if (keys.Length == 0) return;
            var args = new List<string> { "key", "--window", window, "--delay", GapMs.ToString(CultureInfo.InvariantCulture) };
            args.AddRange(keys);
            Check(Xdotool(args.ToArray()));
            Pause(GapMs * 3);
        }

        public void Chord(string window, string modifier, string key)
        {
            // The modifier is read as held when the frame takes the key, so it stays down a good while, as a hand keeps it.
            Check(Xdotool("keydown", "--window", window, modifier));
            Pause(GapMs * 3);
            Check(Xdotool("key", "--window", window, key));
            Pause(ChordHoldMs);
            Check(Xdotool("keyup", "--window", window, modifier));
            Pause(GapMs * 3);
        }

        private static void Check((int Code, string Output) r)
        {
            if (r.Code != 0) throw new InvalidOperationException("xdotool failed: " + r.Output);
        }

        private (int Code, string Output) Xdotool(params string[] args)
        {
            var (code, text) = DesktopProgram.Run(new[] { DesktopProgram.FindOnPath("xdotool")! }.Concat(args).ToArray(), TimeSpan.FromSeconds(30), ("DISPLAY", display));
            if (code != 0) output.WriteLine("xdotool " + string.Join(' ', args) + " -> " + code + ": " + text);
            return (code, text);
        }
    }
}
