using System.Diagnostics;

namespace Piecefit.Desktop.Tests.Host;

/// <summary>Finds the built desktop program and runs it as a child process, under xvfb-run where there is no display.</summary>
internal static class DesktopProgram
{
    private static int _windowRuns;

    /// <summary>The dotnet host that runs the tests, so the program runs on the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The program's own build output (with its runtime config), else the copy beside the tests.</summary>
    public static string Dll()
    {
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

    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? WhyNoWindow() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("xvfb-run") is null
            ? "No display can be had: DISPLAY is unset and xvfb-run is not installed (bash .ci/run installs it)."
            : null;

    /// <summary>The command line that runs the program with <paramref name="args"/> in a window: on DISPLAY, or under a fresh Xvfb.</summary>
    public static string[] WindowedCommand(params string[] args)
    {
        var app = new[] { DotnetHost, Dll() }.Concat(args).ToArray();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return app;
        // xvfb-run -a takes the first display without a lock file from its start number, and at its end it
        // kills its Xvfb without waiting for it. A run right after on the same number can then start its
        // server while the old one is still removing its socket, and the window finds no display. So
        // each run starts its search one past the last, and test processes side by side start apart.
        var run = Interlocked.Increment(ref _windowRuns);
        var firstDisplay = (100 + (Environment.ProcessId * 8 + run) % 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // -noreset: an X server resets when its last client leaves, and the program's display check is a
        // client that leaves just before the window connects; during the reset that connection fails.
        return new[] { FindOnPath("xvfb-run")!, "-a", "-n", firstDisplay, "-s", "-screen 0 1280x1024x24 -noreset" }.Concat(app).ToArray();
    }

    /// <summary>The full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs a command to its end (killed with its children after <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static (int Code, string Output) Run(string[] argv, TimeSpan timeout, params (string Name, string Value)[] env)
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
            p.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
