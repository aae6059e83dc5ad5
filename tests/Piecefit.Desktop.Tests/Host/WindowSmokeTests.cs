/*
 * Runs the built desktop program as a separate process and judges it by its exit code, its output
 * and the files it leaves. One test checks a normal screenshot run; the others provoke a missing
 * display, a display without OpenGL, a data directory already in use and saves that fail, each
 * with its expected exit code. Every test works in its own temporary directory, deleted in a
 * finally block, and tests that need a display or xvfb-run skip themselves where it is missing.
 */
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
        // Null means a window can be opened; otherwise the text is the reason shown for the skip.
        var noWindow = DesktopProgram.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);

        var work = Directory.CreateTempSubdirectory("piecefit-smoke-");
        try
        {
            var shot = Path.Combine(work.FullName, "shot.png");
            var argv = DesktopProgram.WindowedCommand("--data-dir", Path.Combine(work.FullName, "data"), "--screenshot", shot, "--frames", "20");

            // The exit code is checked before the picture, so a failed start is reported with the
            // program's output and not as a missing file.
            var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(2));
            _output.WriteLine(output);
            Assert.True(code == 0, $"the program exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var png = PngImage.Read(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            // Every seventh pixel each way gives 78 x 138 = 10764 samples, plenty to tell a drawn
            // scene from a flat one.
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
            // Started directly and not through WindowedCommand, which may wrap the program in
            // xvfb-run and so give it a working display.
            var (code, output) = DesktopProgram.Run(new[] { DesktopProgram.DotnetHost, DesktopProgram.Dll(), "--data-dir", Path.Combine(work.FullName, "data") },
                TimeSpan.FromMinutes(1), ("DISPLAY", display));
            _output.WriteLine(output);
            // Written as a number, so a change of the exit code itself fails here.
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
        var xvfbRun = DesktopProgram.FindOnPath("xvfb-run");
        Skip.If(xvfbRun is null, "xvfb-run is not installed (bash .ci/run installs it).");
        var work = Directory.CreateTempSubdirectory("piecefit-noglx-");
        try
        {
            // The display opens, but the window library cannot make an OpenGL window on it.
            var firstDisplay = (1000 + Environment.ProcessId % 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The search for a display starts between 1000 and 1899, depending on the process id
            // (4321 gives 1721), so that test runs side by side tend not to collide; -a moves on
            // if the number is taken. The -s text goes to the X server and switches its GLX
            // extension off.
            var argv = new[] { xvfbRun!, "-a", "-n", firstDisplay, "-s", "-extension GLX -screen 0 640x480x24 -noreset", DesktopProgram.DotnetHost, DesktopProgram.Dll(),
                "--data-dir", Path.Combine(work.FullName, "data"), "--screenshot", Path.Combine(work.FullName, "x.png"), "--frames", "3" };
            var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(1));
            _output.WriteLine(output);
            Assert.Equal(DesktopHost.ExitNoDisplay, code);
            Assert.Contains("no window can be opened: ", output);
            // The message must name the cause, since the exit code is the same as for a missing
            // display.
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
            // The test process itself plays the first copy by holding the lock. It is released on
            // leaving the try block, before the finally block deletes the directory.
            using var first = DataDirectoryLock.TryAcquire(data, out _);
            Assert.NotNull(first);

            // With DISPLAY empty, getting as far as the window would end in the no-display code,
            // so the expected code also shows that the lock is checked first.
            var (code, output) = DesktopProgram.Run(new[] { DesktopProgram.DotnetHost, DesktopProgram.Dll(), "--data-dir", data }, TimeSpan.FromMinutes(1), ("DISPLAY", ""));
            _output.WriteLine(output);
            Assert.Equal(DesktopHost.ExitDataDirectoryInUse, code);
            Assert.Contains("is in use by another running Piecefit", output);
            // The second copy must give up before it opens the log, or it would overwrite or add
            // to the first copy's.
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
        var noWindow = DesktopProgram.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);

        var work = Directory.CreateTempSubdirectory("piecefit-nosave-");
        try
        {
            var data = Path.Combine(work.FullName, "data");
            Directory.CreateDirectory(Path.Combine(data, "save.txt")); // a save file that can never be written
            var argv = DesktopProgram.WindowedCommand("--data-dir", data, "--screenshot", Path.Combine(work.FullName, "shot.png"), "--frames", "5");
            var (code, output) = DesktopProgram.Run(argv, TimeSpan.FromMinutes(2));
            _output.WriteLine(output);
            // The frames run and the window closes as usual; the failed saves alone turn the exit
            // code into a failure.
            Assert.Equal(DesktopHost.ExitSaveFailed, code);
            Assert.Contains("save(s) failed in this session", output);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}
