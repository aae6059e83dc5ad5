using System.Diagnostics;
using Piecefit.Desktop.Tests.Host;

namespace Piecefit.Desktop.Tests.Audio;

/// <summary>
/// parec recording a source of a <see cref="PrivatePulseAudio"/> as raw 16-bit mono at 44.1 kHz into
/// memory. A short latency keeps little audio in flight, so stopping it by its pid loses at most a few
/// tens of milliseconds at the end.
/// </summary>
internal sealed class MonitorRecorder : IDisposable
{
    /// <summary>The recording's sample rate.</summary>
    public const int SampleRate = 44100;

    private readonly Process _parec;
    private readonly MemoryStream _pcm = new();
    private readonly Task _copy;
    private readonly Task<string> _errors;

    private MonitorRecorder(Process parec)
    {
        _parec = parec;
        _copy = parec.StandardOutput.BaseStream.CopyToAsync(_pcm);
        _errors = parec.StandardError.ReadToEndAsync();
    }

    /// <summary>True once parec has ended.</summary>
    public bool HasExited => _parec.HasExited;

    /// <summary>Starts parec on <paramref name="source"/> of the server.</summary>
    public static MonitorRecorder Start(PrivatePulseAudio server, string source)
    {
        var psi = new ProcessStartInfo(DesktopProgram.FindOnPath("parec")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-s", server.Server, "-d", source, "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=1",
                     "--latency-msec=20",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (name, value) in server.ClientEnvironment) psi.Environment[name] = value;
        return new MonitorRecorder(Process.Start(psi)!);
    }

    /// <summary>Stops parec by its pid and returns what it recorded.</summary>
    public Recording Stop()
    {
        var early = _parec.HasExited ? $"parec ended on its own (exit {_parec.ExitCode})" : null;
        StopProcess();
        if (!_copy.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the recording did not end after parec was stopped");
        if (early is not null) throw new InvalidOperationException($"{early}: {_errors.Result}");
        var bytes = _pcm.ToArray();
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) / 32768f;
        return new Recording(samples, SampleRate);
    }

    public void Dispose()
    {
        StopProcess();
        _parec.Dispose();
    }

    private void StopProcess()
    {
        try
        {
            if (_parec.HasExited) return;
            _parec.Kill();
            _parec.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
