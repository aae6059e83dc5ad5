namespace Engine;

/// <summary>A sound loaded by the audio backend.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of <paramref name="lengthSeconds"/> seconds; <paramref name="handle"/> is the back end's own data.</summary>
    public AudioClip(string name, float lengthSeconds, object? handle = null)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        Handle = handle;
    }

    /// <summary>The clip's name (its path under content/ without extension).</summary>
    public string Name { get; }

    /// <summary>Length of the clip in seconds.</summary>
    public float LengthSeconds { get; }

    /// <summary>The backend's own data for the clip.</summary>
    public object? Handle { get; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    /// <summary>True while the sound is audible (a looping voice until stopped).</summary>
    bool IsPlaying { get; }

    /// <summary>Volume from 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Stops the sound; stopping twice is harmless.</summary>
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
