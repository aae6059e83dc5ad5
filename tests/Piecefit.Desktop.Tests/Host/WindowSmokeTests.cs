using System.Diagnostics;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Host;

/// <summary>
/// Starts the real desktop program in screenshot mode (under xvfb-run where there is no display) and
/// checks the picture: a PNG of the window's size that is not one flat colour.
/// </summary>
public class WindowSmokeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void The_window_renders_the_first_scene_into_a_screenshot()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfbRun = FindOnPath("xvfb-run");
        Skip.If(string.IsNullOrEmpty(display) && xvfbRun is null,
            "No display can be had: DISPLAY is unset and xvfb-run is not installed (bash .ci/run installs it).");

        var work = Directory.CreateTempSubdirectory("piecefit-smoke-");
        try
        {
            var shot = Path.Combine(work.FullName, "shot.png");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var app = new[] { dotnet, DesktopDll(), "--data-dir", Path.Combine(work.FullName, "data"), "--screenshot", shot, "--frames", "20" };
            var argv = string.IsNullOrEmpty(display) ? new[] { xvfbRun!, "-a", "-s", "-screen 0 1280x1024x24" }.Concat(app).ToArray() : app;

            var (code, output) = RunProcess(argv, TimeSpan.FromMinutes(2));
            _output.WriteLine(output);
            Assert.True(code == 0, $"the program exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var png = PngImage.Read(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            for (var y = 0; y < png.Height; y += 7)
                for (var x = 0; x < png.Width; x += 7)
                    colours.Add(png.Pixel(x, y));
            Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours: the scene was not drawn");
            Assert.True(File.Exists(Path.Combine(work.FullName, "data", "logs", "player.log")), "no log was written in the data directory");
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4242", "the X display :4242 cannot be opened")]
    public void Without_a_display_the_program_says_so_and_exits(string display, string reason)
    {
        var work = Directory.CreateTempSubdirectory("piecefit-nodisplay-");
        try
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var (code, output) = RunProcess(new[] { dotnet, DesktopDll(), "--data-dir", Path.Combine(work.FullName, "data") },
                TimeSpan.FromMinutes(1), ("DISPLAY", display));
            _output.WriteLine(output);
            Assert.Equal(3, code);
            Assert.Contains("no window can be opened: " + reason, output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_display_without_OpenGL_gives_the_same_clear_exit_instead_of_a_crash()
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Skip.If(xvfbRun is null, "xvfb-run is not installed (bash .ci/run installs it).");
        var work = Directory.CreateTempSubdirectory("piecefit-noglx-");
        try
        {
            // The display opens, but the window library cannot make an OpenGL window on it.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var argv = new[] { xvfbRun!, "-a", "-s", "-extension GLX -screen 0 640x480x24", dotnet, DesktopDll(),
                "--data-dir", Path.Combine(work.FullName, "data"), "--screenshot", Path.Combine(work.FullName, "x.png"), "--frames", "3" };
            var (code, output) = RunProcess(argv, TimeSpan.FromMinutes(1));
            _output.WriteLine(output);
            Assert.Equal(DesktopHost.ExitNoDisplay, code);
            Assert.Contains("no window can be opened: ", output);
            Assert.Contains("GLX", output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_on_a_data_directory_in_use_says_so_and_exits_with_its_own_code()
    {
        var work = Directory.CreateTempSubdirectory("piecefit-twice-");
        try
        {
            var data = Path.Combine(work.FullName, "data");
            Directory.CreateDirectory(Path.Combine(data, "logs"));
            var log = Path.Combine(data, "logs", "player.log");
            File.WriteAllText(log, "the first copy's log");
            using var first = DataDirectoryLock.TryAcquire(data, out _);
            Assert.NotNull(first);

            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var (code, output) = RunProcess(new[] { dotnet, DesktopDll(), "--data-dir", data }, TimeSpan.FromMinutes(1), ("DISPLAY", ""));
            _output.WriteLine(output);
            Assert.Equal(DesktopHost.ExitDataDirectoryInUse, code);
            Assert.Contains("is in use by another running Piecefit", output);
            Assert.Equal("the first copy's log", File.ReadAllText(log));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_session_whose_saves_all_fail_ends_with_a_failure_code()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfbRun = FindOnPath("xvfb-run");
        Skip.If(string.IsNullOrEmpty(display) && xvfbRun is null, "No display can be had: DISPLAY is unset and xvfb-run is not installed.");

        var work = Directory.CreateTempSubdirectory("piecefit-nosave-");
        try
        {
            var data = Path.Combine(work.FullName, "data");
            Directory.CreateDirectory(Path.Combine(data, "save.txt")); // a save file that can never be written
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var app = new[] { dotnet, DesktopDll(), "--data-dir", data, "--screenshot", Path.Combine(work.FullName, "shot.png"), "--frames", "5" };
            var argv = string.IsNullOrEmpty(display) ? new[] { xvfbRun!, "-a", "-s", "-screen 0 1280x1024x24" }.Concat(app).ToArray() : app;
            var (code, output) = RunProcess(argv, TimeSpan.FromMinutes(2));
            _output.WriteLine(output);
            Assert.Equal(DesktopHost.ExitSaveFailed, code);
            Assert.Contains("save(s) failed in this session", output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static string DesktopDll()
    {
        // Prefer the program's own build output (with its runtime config) over the copy beside the tests.
        var here = AppContext.BaseDirectory;
        var config = new DirectoryInfo(here).Parent?.Name ?? "Release";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Piecefit.slnx"))) continue;
            var own = Path.Combine(dir.FullName, "src", "Piecefit.Desktop", "bin", config, "net10.0", "Piecefit.Desktop.dll");
            if (File.Exists(own)) return own;
            break;
        }
        return Path.Combine(here, "Piecefit.Desktop.dll");
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static (int Code, string Output) RunProcess(string[] argv, TimeSpan timeout, params (string Name, string Value)[] env)
    {
        var psi = new ProcessStartInfo(argv[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in env) psi.Environment[name] = value;
        foreach (var a in argv.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
