namespace Vorn;

/// <summary>A sound started by the sound manager and the player that plays it.</summary>
public sealed class PlayingSound
{
    public SoundInfo soundInfo;
    public AudioPlayer audioSource;

    /// <summary>Pairs a sound with its player.</summary>
    public PlayingSound(SoundInfo soundInfo, AudioPlayer audioSource)
    {
        this.soundInfo = soundInfo;
        this.audioSource = audioSource;
    }
}
