namespace Engine;

/// <summary>
/// A sound player on an element. It plays its <see cref="Clip"/> (or the clip named by
/// <see cref="ClipName"/>, loaded from content/ on first use) through the world's audio backend, and
/// one-shot sounds on top. Disabling the component or deactivating its element stops every sound it
/// plays, as does destroying it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private string? _clipName;
    private float _volume = 1f;
    private bool _mute;
    private float _delayLeft = -1f;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _clipName = value?.Name;
        }
    }

    /// <summary>Content path (without extension) of the clip; setting it loads the clip on the next play.</summary>
    public string? ClipName
    {
        get => _clipName;
        set
        {
            if (_clipName == value) return;
            _clipName = value;
            _clip = null;
        }
    }

    /// <summary>Volume 0..1 of everything this source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            ApplyVolumes();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip or a one-shot sound plays, or a delayed play is pending.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true } || _delayLeft >= 0 || _oneShots.Any(s => s.Voice.IsPlaying);

    /// <summary>Plays the clip from its start, replacing what <see cref="Play"/> started before.</summary>
    public void Play()
    {
        _delayLeft = -1f;
        StopMain();
        var clip = ResolveClip();
        if (clip is null) return;
        _voice = Backend.Play(clip, EffectiveVolume(1f), Loop);
    }

    /// <summary>Plays the clip after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0)
        {
            Play();
            return;
        }
        StopMain();
        _delayLeft = seconds;
    }

    /// <summary>Plays a clip once on top of whatever plays, at a share of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"[AudioSource] PlayOneShot on '{Element.Name}' was given no clip");
            return;
        }
        if (!IsActiveAndEnabled) return;
        var scale = Mathf.Clamp01(volumeScale);
        _oneShots.Add((Backend.Play(clip, EffectiveVolume(scale), false), scale));
    }

    /// <summary>Stops the clip and every one-shot sound.</summary>
    public void Stop()
    {
        _delayLeft = -1f;
        StopMain();
        foreach (var (voice, _) in _oneShots) voice.Stop();
        _oneShots.Clear();
    }

    /// <summary>Plays at once when <see cref="PlayOnAwake"/> is set; runs inside the enable hook.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Stops the sound when the component is disabled.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Stops the sound when the component is destroyed.</summary>
    protected internal override void OnDestroy() => Stop();

    /// <summary>Counts down a delayed start and forgets finished one-shots; runs in the frame update.</summary>
    protected internal override void Update()
    {
        if (_delayLeft >= 0)
        {
            _delayLeft -= Time.UnscaledDeltaTime;
            if (_delayLeft < 0) Play();
        }
        _oneShots.RemoveAll(static s => !s.Voice.IsPlaying);
    }

    private static IAudioBackend Backend => World.Current.Services.Audio;

    private AudioClip? ResolveClip()
    {
        if (_clip is not null) return _clip;
        if (string.IsNullOrEmpty(_clipName)) return null;
        _clip = Backend.LoadClip(_clipName);
        if (_clip is null) Log.Warning($"[AudioSource] no sound named '{_clipName}' could be loaded");
        return _clip;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolumes()
    {
        if (_voice is not null) _voice.Volume = EffectiveVolume(1f);
        foreach (var (voice, scale) in _oneShots) voice.Volume = EffectiveVolume(scale);
    }

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
    }

    internal override void CopyEngineState(Component original)
    {
        // A copy starts silent: voices belong to the original.
        _voice = null;
        _delayLeft = -1f;
        _oneShots.Clear();
    }
}
