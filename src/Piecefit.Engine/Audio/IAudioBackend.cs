namespace Engine;

/// <summary>A sound loaded by the audio backend.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, object? handle = null)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        Handle = handle;
    }

    public string Name { get; }

    public float LengthSeconds { get; }

    /// <summary>The backend's own data for the clip.</summary>
    public object? Handle { get; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    void Stop();
}

/// <summary>Loads and plays sounds. Implementations are stepped once per frame on the main thread.</summary>
public interface IAudioBackend
{
    /// <summary>False when sound is silently dropped (no device).</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a clip from a content path (without extension), or null when missing or unreadable.</summary>
    AudioClip? LoadClip(string name);

    /// <summary>Starts a clip; looping clips play until stopped.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Advances streams and retires finished voices.</summary>
    void Update(float unscaledDeltaTime);
}
