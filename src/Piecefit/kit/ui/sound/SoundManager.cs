using Engine;
using QzKit;

namespace Vorn;

/// <summary>
/// Plays the scene's named sound effects and music, one child element per playing sound, and keeps the
/// music and sound-effect switches, which are saved with the game.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>, ISaveable
{
    public List<SoundInfo> soundInfos = new();
    public readonly List<PlayingSound> playingAudioSources = new();
    public readonly List<PlayingSound> loopingAudioSources = new();

    /// <summary>Music switch.</summary>
    public bool IsMusicOn { get; private set; } = true;

    /// <summary>Sound-effect switch.</summary>
    public bool IsSoundEffectsOn { get; private set; } = true;

    /// <inheritdoc />
    public string SaveId => "sound_manager";

    protected override void Awake()
    {
        base.Awake();
        var store = SaveStore.Current;
        store?.Register(this);
        var section = store?.LoadSave(this);
        if (section is not null)
        {
            IsMusicOn = section["is_music_on"].AsBool;
            IsSoundEffectsOn = section["is_sound_effects_on"].AsBool;
        }
        else
        {
            IsMusicOn = true;
            IsSoundEffectsOn = true;
        }
    }

    protected override void Start()
    {
        PlayAtStart(SoundType.Music);
        PlayAtStart(SoundType.SoundEffect);
    }

    protected override void Update()
    {
        for (var i = playingAudioSources.Count - 1; i >= 0; i--)
        {
            var p = playingAudioSources[i];
            if (p.audioSource.Alive() && p.audioSource.IsPlaying) continue;
            if (p.audioSource.Alive()) Destroy(p.audioSource.Element);
            playingAudioSources.RemoveAt(i);
        }
    }

    /// <summary>Plays a sound once, at once.</summary>
    public void Play(string id) => Play(id, false, 0f);

    /// <summary>Plays a sound, looping or once, after a delay in seconds.</summary>
    public void Play(string id, bool loop, float playDelay)
    {
        var info = soundInfos.FirstOrDefault(s => s.id == id);
        if (info is null)
        {
            Log.Error("[SoundManager] There is no Sound Info with the given id: " + id);
            return;
        }
        if (!IsOn(info.type)) return;

        var element = new Element("sound_" + id, Element);
        var player = element.AddComponent<AudioPlayer>();
        player.clip = info.audioClip;
        player.loop = loop;
        player.volume = info.clipVolume;
        if (playDelay > 0f) player.PlayDelayed(playDelay);
        else player.Play();

        (loop ? loopingAudioSources : playingAudioSources).Add(new PlayingSound(info, player));
    }

    /// <summary>Stops every playing sound with this id.</summary>
    public void Stop(string id) => StopWhere(p => p.soundInfo.id == id);

    /// <summary>Stops every playing sound of this type.</summary>
    public void Stop(SoundType type) => StopWhere(p => p.soundInfo.type == type);

    /// <summary>Turns a switch; turning on starts the type's start-up loops, turning off stops its sounds.</summary>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        if (IsOn(type) == isOn) return;
        if (type == SoundType.Music) IsMusicOn = isOn;
        else IsSoundEffectsOn = isOn;
        if (isOn) PlayAtStart(type);
        else Stop(type);
    }

    /// <summary>Starts, looping, every sound of the type marked to play from the start.</summary>
    public void PlayAtStart(SoundType type)
    {
        foreach (var info in soundInfos.ToArray())
            if (info.type == type && info.playAndLoopOnStart) Play(info.id, true, 0f);
    }

    /// <inheritdoc />
    public Dictionary<string, object> Save() => new()
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    private bool IsOn(SoundType type) => type == SoundType.Music ? IsMusicOn : IsSoundEffectsOn;

    private void StopWhere(Func<PlayingSound, bool> match)
    {
        foreach (var list in new[] { playingAudioSources, loopingAudioSources })
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var p = list[i];
                if (!match(p)) continue;
                if (p.audioSource.Alive())
                {
                    p.audioSource.Stop();
                    Destroy(p.audioSource.Element);
                }
                list.RemoveAt(i);
            }
        }
    }
}
