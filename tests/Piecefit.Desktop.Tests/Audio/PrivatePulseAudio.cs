using System.Diagnostics;
using System.Text;
using Piecefit.Desktop.Tests.Host;

namespace Piecefit.Desktop.Tests.Audio;

/// <summary>
/// A PulseAudio server of the test's own: its runtime, home and config directories in a scratch folder,
/// one null sink as the default output, no exit on idle, reached only through its own socket. It runs
/// as an ordinary user daemon also under root (CI): it warns that it is not meant for root and works,
/// whereas --system would need the pulse system user and a shared socket. Disposing stops it by its pid.
/// </summary>
internal sealed class PrivatePulseAudio : IDisposable
{
    /// <summary>The null sink everything plays into; its monitor is what the recorder hears.</summary>
    public const string SinkName = "piecefit_test";

    private static readonly TimeSpan ReadyWithin = TimeSpan.FromSeconds(20);
    private readonly DirectoryInfo _dir;
    private readonly Process _daemon;
    private readonly StringBuilder _daemonLog = new();

    private PrivatePulseAudio(DirectoryInfo dir, Process daemon)
    {
        _dir = dir;
        _daemon = daemon;
    }

    /// <summary>Why no server can be had here (the programs are not installed), or null when it can.</summary>
    public static string? WhyUnavailable()
    {
        var missing = new[] { "pulseaudio", "parec", "pactl" }.Where(p => DesktopProgram.FindOnPath(p) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"PulseAudio cannot be had: {string.Join(", ", missing)} not installed (bash .ci/run installs pulseaudio and pulseaudio-utils).";
    }

    /// <summary>The address clients connect to.</summary>
    public string Server => "unix:" + SocketPath;

    /// <summary>What a client process needs in its environment to play into this server and nowhere else.</summary>
    public (string Name, string Value)[] ClientEnvironment => new[]
    {
        ("PULSE_SERVER", Server),
        // Keeps clients from creating a cookie in the real home directory; the socket takes anyone.
        ("PULSE_COOKIE", Path.Combine(_dir.FullName, "cookie")),
    };

    /// <summary>What the server wrote on its standard error so far, for failure messages.</summary>
    public string DaemonLog
    {
        get
        {
            lock (_daemonLog) return _daemonLog.ToString();
        }
    }

    private string SocketPath => Path.Combine(_dir.FullName, "run", "native");

    /// <summary>Starts the server and returns once it answers on its socket with the null sink as default.</summary>
    public static PrivatePulseAudio Start()
    {
        var dir = Directory.CreateTempSubdirectory("piecefit-pulse-");
        foreach (var sub in new[] { "run", "home", "config" }) Directory.CreateDirectory(Path.Combine(dir.FullName, sub));
        // The server wants its runtime directory private to its user.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(dir.FullName, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var socket = Path.Combine(dir.FullName, "run", "native");

        var psi = new ProcessStartInfo(DesktopProgram.FindOnPath("pulseaudio")!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--system=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no",
                     "--realtime=no", "--high-priority=no", "--disable-shm=yes", "--log-target=stderr",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                     // Without norewinds the idle null sink renders up to two seconds ahead and takes it back
                     // when a player connects; its monitor then drops that stretch and the recording's
                     // time no longer runs with the wall clock.
                     $"--load=module-null-sink sink_name={SinkName} rate=44100 channels=2 norewinds=1",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(dir.FullName, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir.FullName, "run");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir.FullName, "config");
        psi.Environment["PULSE_COOKIE"] = Path.Combine(dir.FullName, "cookie");
        psi.Environment.Remove("PULSE_SERVER");

        Process daemon;
        try
        {
            daemon = Process.Start(psi)!;
        }
        catch
        {
            dir.Delete(recursive: true);
            throw;
        }
        var server = new PrivatePulseAudio(dir, daemon);
        try
        {
            daemon.ErrorDataReceived += (_, e) => server.Append(e.Data);
            daemon.OutputDataReceived += (_, e) => server.Append(e.Data);
            daemon.BeginErrorReadLine();
            daemon.BeginOutputReadLine();
            server.WaitUntilReady();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Starts recording the null sink's monitor; returns once the server has the recording stream.</summary>
    public MonitorRecorder Record()
    {
        var recorder = MonitorRecorder.Start(this, SinkName + ".monitor");
        try
        {
            WaitFor("the recorder to connect", () => Pactl("list", "short", "source-outputs") is { Code: 0 } r && r.Output.Trim().Length > 0,
                () => recorder.HasExited);
            return recorder;
        }
        catch
        {
            recorder.Dispose();
            throw;
        }
    }

    /// <summary>Runs pactl against this server.</summary>
    public (int Code, string Output) Pactl(params string[] args) =>
        DesktopProgram.Run(new[] { DesktopProgram.FindOnPath("pactl")!, "-s", Server }.Concat(args).ToArray(), TimeSpan.FromSeconds(10),
            ClientEnvironment);

    /// <summary>Stops the server by its pid and removes its directory.</summary>
    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _daemon.Dispose();
        try
        {
            _dir.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A socket the dying server still held; the temp directory is cleaned by the system.
        }
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_daemonLog) _daemonLog.AppendLine(line);
    }

    private void WaitUntilReady()
    {
        WaitFor("the server to answer", () => File.Exists(SocketPath) && Pactl("info") is { Code: 0 }, () => _daemon.HasExited);
        var set = Pactl("set-default-sink", SinkName);
        if (set.Code != 0) throw new InvalidOperationException($"the null sink could not be made the default: {set.Output}\n{DaemonLog}");
        var info = Pactl("info");
        if (!info.Output.Contains("Default Sink: " + SinkName, StringComparison.Ordinal))
            throw new InvalidOperationException($"the null sink is not the default:\n{info.Output}");
    }

    // Polls until the condition holds; fails at once when the process it waits on has died, else after ReadyWithin.
    private void WaitFor(string what, Func<bool> condition, Func<bool> died)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (died()) throw new InvalidOperationException($"gave up waiting for {what}: a process exited\n{DaemonLog}");
            if (clock.Elapsed > ReadyWithin) throw new TimeoutException($"gave up waiting for {what} after {ReadyWithin.TotalSeconds} s\n{DaemonLog}");
#pragma warning disable RS0030 // the test thread polling outside processes between tries; no frame runs here
            Thread.Sleep(50);
#pragma warning restore RS0030
        }
    }
}
