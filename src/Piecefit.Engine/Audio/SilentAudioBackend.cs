namespace Engine;

/// <summary>
/// Audio without a device: clips load (their length read from the WAV header) and voices "play" for
/// that long, so code that waits for a sound behaves as with a speaker.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<string, string?> _pathOf;
    private readonly List<SilentVoice> _voices = new();

    /// <summary>Clips are looked up in the content folder beside the program.</summary>
    public SilentAudioBackend()
        : this(name => new ResourceStore().PathOf(name))
    {
    }

    /// <summary>Clips are looked up through <paramref name="pathOf"/> (content path to file path).</summary>
    public SilentAudioBackend(Func<string, string?> pathOf) => _pathOf = pathOf;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public AudioClip? LoadClip(string name)
    {
        var path = _pathOf(name + ".wav");
        if (path is null || !File.Exists(path)) return null;
        return new AudioClip(name, WavInfo.ReadLengthSeconds(path) ?? 0f);
    }

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new SilentVoice(loop ? float.PositiveInfinity : clip.LengthSeconds) { Volume = volume };
        _voices.Add(v);
        return v;
    }

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
        _voices.RemoveAll(v => !v.IsPlaying);
    }

    private sealed class SilentVoice : IAudioVoice
    {
        private float _remaining;

        public SilentVoice(float length) => _remaining = length;

        public bool IsPlaying => _remaining > 0;

        public float Volume { get; set; }

        public void Stop() => _remaining = 0;

        public void Advance(float dt) => _remaining -= dt;
    }
}
