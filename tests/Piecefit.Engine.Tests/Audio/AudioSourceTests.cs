/*
 * Plays a half-second silent WAV file through a silent backend and moves time on in fixed steps,
 * so the moment a sound ends can be counted in frames. The constructor writes the file first, then
 * creates the player whose backend maps clip names into that folder, then the source under test.
 * Dispose goes the other way and shuts the player down before the folder is deleted.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Static, so the tests of this class share one folder name; each creates and deletes it in
    /// turn, which works only while they run one at a time.
    /// </summary>
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "piecefit-audio-" + Guid.NewGuid().ToString("N"));
    private readonly Player _player;
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "sounds"));
        WriteWav(Path.Combine(Dir, "sounds", "click.wav"), seconds: 0.5f);
        var backend = new SilentAudioBackend(name => Path.Combine(Dir, name));
        _player = new Player(new PlayerOptions { Services = new EngineServices { Audio = backend } });
        Log.WriteToStandardError = false;
        _source = new Element("speaker").AddComponent<AudioSource>();
        _source.ClipName = "sounds/click";
    }

    public void Dispose()
    {
        _player.Dispose();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>An 8 kHz, 8-bit mono PCM file: 8000 bytes per second.</summary>
    private static void WriteWav(string path, float seconds)
    {
        var data = (int)(8000 * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size counts what follows its own field: 36 header bytes plus the data, so 4036
        // for half a second.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // The casts to short matter: they pick the two-byte overload of Write, and a plain literal
        // would write four bytes and shift the rest of the header.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looping_one_until_stopped()
    {
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Clip!.LengthSeconds);
        // 0.4 s of the 0.5 s have passed here; two more steps reach 0.6 s, clearly past the end,
        // so rounding cannot decide the result.
        _player.StepFrames(4, 0.1f);
        Assert.True(_source.IsPlaying);
        _player.StepFrames(2, 0.1f);
        Assert.False(_source.IsPlaying);

        _source.Loop = true;
        _source.Play();
        _player.StepFrames(20, 0.1f);
        Assert.True(_source.IsPlaying);
        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_alongside_and_disabling_the_source_stops_everything()
    {
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(_source.Clip, 0.5f);
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
        _source.Enabled = true;
        _source.PlayOneShot(_source.Clip);
        Assert.True(_source.IsPlaying);
        // 0.6 s outlasts the one-shot, so silence afterwards also shows that enabling the source
        // did not bring the loop back.
        _player.StepFrames(6, 0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_waits_real_time_even_with_time_stopped()
    {
        Time.TimeScale = 0;
        _source.PlayDelayed(0.25f);
        // At 0.2 s the 0.25 s delay is still pending and the third step passes it. Six further
        // steps outlast the clip. On scaled time the delay would never run out.
        _player.StepFrames(2, 0.1f);
        Assert.True(_source.IsPlaying); // pending counts as playing
        _player.StepFrames(1, 0.1f);
        Assert.True(_source.IsPlaying);
        _player.StepFrames(6, 0.1f);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_says_so()
    {
        var lines = new List<string>();
        Log.AddSink((_, l) => lines.Add(l));
        _source.ClipName = "sounds/none";
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Contains(lines, l => l.Contains("sounds/none"));
    }
}
