using Engine;

namespace Vorn;

/// <summary>
/// Plays one clip through the engine's audio backend, optionally after a delay of unscaled time. It
/// counts as playing from the moment it is asked to play until the voice ends or it is stopped.
/// </summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;

    private IAudioVoice? voice;
    private float delayLeft;
    private bool pending;

    /// <summary>True while waiting out the delay or while the voice plays.</summary>
    public bool IsPlaying => pending || (voice?.IsPlaying ?? false);

    /// <summary>Starts the clip now.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        Stop();
        if (clip is null) return;
        if (delay > 0f)
        {
            pending = true;
            delayLeft = delay;
            return;
        }
        StartVoice();
    }

    /// <summary>Stops the clip or cancels its delayed start.</summary>
    public void Stop()
    {
        pending = false;
        voice?.Stop();
        voice = null;
    }

    protected override void Update()
    {
        if (!pending) return;
        delayLeft -= Time.UnscaledDeltaTime;
        if (delayLeft > 0f) return;
        pending = false;
        StartVoice();
    }

    protected override void OnDestroy() => Stop();

    private void StartVoice()
    {
        if (clip is null) return;
        voice = World.Current.Services.Audio.Play(clip, volume, loop);
    }
}
