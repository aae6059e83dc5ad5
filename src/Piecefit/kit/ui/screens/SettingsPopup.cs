using Engine;

namespace Vorn;

/// <summary>
/// The music and sound-effects switches, kept in step with the sound manager, and the switch that draws
/// every piece with an outline and its own fill pattern, kept in the preferences.
/// </summary>
public class SettingsPopup : Popup
{
    /// <summary>Preference key of the outlines-and-patterns switch: 1 on, 0 (or missing) off.</summary>
    public const string PieceOutlinesKey = "piece_outlines";

    private bool _subscribed;

    /// <summary>The outlines-and-patterns switch.</summary>
    public ToggleSlider? outlinesToggle;

    /// <summary>Raised when the player turns outlines and patterns on or off, after the preference is written.</summary>
    public event Action<bool>? OutlinesChanged;

    /// <summary>Whether pieces are drawn with outlines and patterns, as the player last chose.</summary>
    public static bool PieceOutlinesOn => Preferences.GetInt(PieceOutlinesKey, 0) == 1;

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
        if (outlinesToggle is not null)
        {
            var outlines = PieceOutlinesOn;
            outlinesToggle.defaultIsOn = outlines;
            outlinesToggle.SetToggle(outlines, false);
        }
        if (_subscribed) return;
        _subscribed = true;
        if (outlinesToggle is not null) outlinesToggle.OnValueChanged += OnOutlinesValueChanged;
        if (musicToggle is not null) musicToggle.OnValueChanged += OnMusicValueChanged;
        if (soundToggle is not null) soundToggle.OnValueChanged += OnSoundEffectsValueChanged;
    }

    /// <summary>Turns the music on or off.</summary>
    public void OnMusicValueChanged(bool isOn) => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.Music, isOn);

    /// <summary>Turns piece outlines and patterns on or off and keeps the choice.</summary>
    public void OnOutlinesValueChanged(bool isOn)
    {
        if (PieceOutlinesOn == isOn) return;
        Preferences.SetInt(PieceOutlinesKey, isOn ? 1 : 0);
        Preferences.Save();
        OutlinesChanged?.Invoke(isOn);
    }

    /// <summary>Turns the sound effects on or off.</summary>
    public void OnSoundEffectsValueChanged(bool isOn) => SoundManager.Instance?.SetSoundTypeOnOff(SoundType.SoundEffect, isOn);
}
