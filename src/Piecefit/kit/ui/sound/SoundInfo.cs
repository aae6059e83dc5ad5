using Engine;

namespace Vorn;

/// <summary>A sound the scene offers: its id, clip, kind, volume and whether it loops from the start.</summary>
public sealed class SoundInfo
{
    public string id = string.Empty;
    public AudioClip? audioClip;
    public SoundType type = SoundType.SoundEffect;
    public bool playAndLoopOnStart;
    public float clipVolume = 1f;
}
