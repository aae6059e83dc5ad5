namespace Vorn;

/// <summary>The music and sound-effects switches, kept in step with the sound manager.</summary>
public class SettingsPopup : Popup
{
    private bool _subscribed;

    /// <summary>The music switch.</summary>
    public ToggleSlider? musicToggle;

    /// <summary>The sound-effects switch.</summary>
    public ToggleSlider? soundToggle;

    protected override void Start()
    {
        var sounds = SoundManager.Exists() ? SoundManager.Instance : null;
        var music = sounds?.IsMusicOn ?? true;
        var effects = sounds?.IsSoundEffectsOn ?? true;
        // The switches apply their default on their own first frame, which may come after this one.
        if (musicToggle is not null)
        {
            musicToggle.defaultIsOn = music;
            musicToggle.SetToggle(music, false);
        }
        if (soundToggle is not null)
        {
            soundToggle.defaultIsOn = effects;
            soundToggle.SetToggle(effects, false);
        }
        if (_subscribed) return;
        _subscribed = true;
        if (musicToggle is not null) musicToggle.OnValueChanged += OnMusicValueChanged;
        if (soundToggle is not null) soundToggle.OnValueChanged += OnSoundEffectsValueChanged;
    }

    /// <summary>Turns the music on or off.</summary>
    public void OnMusicValueChanged(bool isOn) => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.Music, isOn);

    /// <summary>Turns the sound effects on or off.</summary>
    public void OnSoundEffectsValueChanged(bool isOn) => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.SoundEffect, isOn);
}
