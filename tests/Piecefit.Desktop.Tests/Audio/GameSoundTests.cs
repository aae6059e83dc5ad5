using System.Globalization;
using Piecefit.Desktop.Tests.Host;
using Engine;
using Vorn;
using Vorn.Piecefit;
using Xunit.Abstractions;

namespace Piecefit.Desktop.Tests.Audio;

/// <summary>
/// Listens to the built game: it plays into a private PulseAudio server's null sink under Xvfb while the
/// sink's monitor is recorded. The level-complete development view presses the first pack's button (a
/// click) and completes a level at fixed frames, logging both moments; the recording must hold the music
/// and those two clips, each where the log puts it, as the saved music and sound switches allow.
/// </summary>
public class GameSoundTests
{
    // The log lines the development view writes at the two moments the sounds are played.
    private const string PressLine = "[DevView] pressing the first pack";
    private const string LastPieceLine = "[DevView] placing the last piece";
    private const string SilentLine = "[Audio] no audio device could be opened; sound is silent";

    // Enough frames for the level-completed clip to play out after the level ends near frame 100.
    private const int Frames = 260;
    private const double Frame = 1.0 / 60.0;

    // An onset may sit this many frames of the fixed screenshot step off the moment the log gives.
    private const int OnsetToleranceFrames = 3;
    private const double MinSimilarity = 0.85;

    // Music plays at 0.02-0.04 RMS; a stopped output is digital zero.
    private const double MusicFloor = 0.005;
    private const double SilenceCeiling = 0.001;
    // The effects peak at 0.5 and more; the music alone stays near 0.1.
    private const double MusicOnlyPeakCeiling = 0.25;

    private readonly ITestOutputHelper _output;

    public GameSoundTests(ITestOutputHelper output) => _output = output;

    [SkippableTheory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_recording_holds_what_the_sound_switches_let_through(bool musicOn, bool effectsOn)
    {
        var unavailable = DesktopProgram.WhyNoWindow() ?? PrivatePulseAudio.WhyUnavailable();
        Skip.If(unavailable is not null, unavailable);

        var work = Directory.CreateTempSubdirectory("piecefit-sound-");
        try
        {
            var data = Path.Combine(work.FullName, "data");
            SaveSwitches(data, musicOn, effectsOn);
            var (recording, log) = PlayAndRecord(data, Path.Combine(work.FullName, "shot.png"));
            _output.WriteLine($"recorded {recording.Duration:0.00} s");

            Assert.True(recording.Duration > 2, $"only {recording.Duration:0.00} s were recorded: the recorder did not hear the game");
            Assert.DoesNotContain(log, l => l.Contains(SilentLine, StringComparison.Ordinal));
            var pressed = Moment(log, PressLine);
            var completed = Moment(log, LastPieceLine);
            var clickClip = Clip("button_click");
            var levelClip = Clip("level-completed");

            (double From, double To) musicWindow;
            if (effectsOn)
            {
                var level = ClipOnsetFinder.Find(recording, levelClip);
                Assert.True(level is { Similarity: >= MinSimilarity }, $"\"level-completed\" is not heard (best match {level})");
                var expected = level!.Seconds - (completed - pressed).TotalSeconds;
                var click = ClipOnsetFinder.Find(recording, clickClip, expected - 0.5, expected + 0.5);
                Assert.True(click is { Similarity: >= MinSimilarity }, $"the button click is not heard near {expected:0.000} s (best match {click})");
                var offFrames = (click!.Seconds - expected) / Frame;
                _output.WriteLine($"level-completed at {level.Seconds:0.000} s ({level.Similarity:0.000}, gain {level.Gain:0.00}); " +
                                  $"click at {click.Seconds:0.000} s ({click.Similarity:0.000}, gain {click.Gain:0.00}), {offFrames:+0.00;-0.00} frames off the log");
                Assert.True(Math.Abs(offFrames) <= OnsetToleranceFrames,
                    $"the click is heard {offFrames:0.0} frames off the moment it was played, relative to \"level-completed\"");
                // The view waits half a second of frames after the click before it opens the level: only the
                // music can play then.
                var quietFrom = click.Seconds + clickClip.Duration + 0.05;
                musicWindow = (quietFrom, Math.Min(quietFrom + 0.4, level.Seconds - 0.3));
            }
            else
            {
                foreach (var clip in new[] { clickClip, levelClip })
                {
                    var found = ClipOnsetFinder.Find(recording, clip);
                    _output.WriteLine($"best match of a {clip.Duration:0.00} s clip: {found?.ToString() ?? "none"}");
                    Assert.False(found is { Similarity: >= MinSimilarity }, $"a sound effect is heard with effects off: {found}");
                }
                var peak = recording.Peak(0, recording.Duration);
                _output.WriteLine($"peak {peak:0.000}");
                Assert.True(peak < MusicOnlyPeakCeiling, $"the recording peaks at {peak:0.000} with effects off");
                musicWindow = (1.0, recording.Duration - 1.0);
            }

            var musicRms = recording.Rms(musicWindow.From, musicWindow.To);
            _output.WriteLine($"RMS {musicRms:0.0000} over {musicWindow.From:0.00}-{musicWindow.To:0.00} s");
            if (musicOn) Assert.True(musicRms > MusicFloor, $"the music is not heard: RMS {musicRms:0.0000}");
            else Assert.True(musicRms < SilenceCeiling, $"music is heard with music off: RMS {musicRms:0.0000}");

            if (!musicOn && !effectsOn)
            {
                var all = recording.Rms(0, recording.Duration);
                _output.WriteLine($"whole recording RMS {all:0.000000}");
                Assert.True(all < SilenceCeiling, $"the recording is not silent with both switches off: RMS {all:0.000000}");
            }
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void Without_an_audio_server_the_game_plays_silently_and_says_so_once()
    {
        var noWindow = DesktopProgram.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);

        var work = Directory.CreateTempSubdirectory("piecefit-nosound-");
        try
        {
            // No PulseAudio at the address, and an ALSA configuration without devices.
            var alsa = Path.Combine(work.FullName, "alsa.conf");
            File.WriteAllText(alsa, "");
            var data = Path.Combine(work.FullName, "data");
            var (code, output) = DesktopProgram.Run(
                DesktopProgram.WindowedCommand("--data-dir", data, "--dev-view", "level-complete", "--screenshot", Path.Combine(work.FullName, "shot.png"), "--frames", "200"),
                TimeSpan.FromMinutes(2),
                ("PULSE_SERVER", "unix:" + Path.Combine(work.FullName, "no-server")), ("PULSE_COOKIE", Path.Combine(work.FullName, "cookie")),
                ("ALSA_CONFIG_PATH", alsa));
            _output.WriteLine(output);
            Assert.True(code == 0, $"the program exited with {code}:\n{output}");

            var log = File.ReadAllLines(Path.Combine(data, "logs", "player.log"));
            Assert.Single(log, l => l.Contains(SilentLine, StringComparison.Ordinal));
            // The level was completed, so its sounds were asked for, and nothing complained.
            Moment(log, LastPieceLine);
            Assert.DoesNotContain(log, l => l.Contains("[Audio]", StringComparison.Ordinal) && !l.Contains(SilentLine, StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("[SoundManager]", StringComparison.Ordinal));
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    // Turns the switches the way the settings popup does, on the real scene, and lets the game save them.
    private static void SaveSwitches(string dataDirectory, bool musicOn, bool effectsOn)
    {
        var host = new HeadlessApplicationHost { PersistentDataPath = dataDirectory };
        using var player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960, Services = new EngineServices { App = host } });
        var parts = GameScene.Build();
        player.StepFrames(3);
        parts.Sounds!.SetSoundTypeOnOff(SoundType.Music, musicOn);
        parts.Sounds.SetSoundTypeOnOff(SoundType.SoundEffect, effectsOn);
        player.Quit();
        Assert.True(File.Exists(Path.Combine(dataDirectory, SaveManager.SaveFileName)), "the switches were not saved");
    }

    // Runs the game in the level-complete view into a private server while recording its sink; both are stopped before this returns.
    private (Recording Recording, string[] Log) PlayAndRecord(string dataDirectory, string screenshot)
    {
        using var pulse = PrivatePulseAudio.Start();
        Recording recording;
        (int Code, string Output) run;
        using (var recorder = pulse.Record())
        {
            run = DesktopProgram.Run(
                DesktopProgram.WindowedCommand("--data-dir", dataDirectory, "--dev-view", "level-complete", "--screenshot", screenshot, "--frames", Frames.ToString(CultureInfo.InvariantCulture)),
                TimeSpan.FromMinutes(2), pulse.ClientEnvironment);
            recording = recorder.Stop();
        }
        Assert.True(run.Code == 0, $"the program exited with {run.Code}:\n{run.Output}\nPulseAudio:\n{pulse.DaemonLog}");
        return (recording, File.ReadAllLines(Path.Combine(dataDirectory, "logs", "player.log")));
    }

    // The time stamp of the log line that holds the text.
    private static DateTimeOffset Moment(string[] log, string text)
    {
        var line = log.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(line is not null, $"the log has no line \"{text}\":\n{string.Join('\n', log)}");
        return DateTimeOffset.Parse(line!.Split(' ')[0], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
    }

    // A clip as the game ships it, next to the program.
    private static Recording Clip(string name) =>
        Recording.ReadWav(Path.Combine(Path.GetDirectoryName(DesktopProgram.Dll())!, "content", "sounds", name + ".wav"));
}
