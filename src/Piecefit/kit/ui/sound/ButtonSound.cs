using Engine;

namespace Vorn;

/// <summary>Plays a sound whenever the button on its element is clicked.</summary>
public sealed class ButtonSound : Component
{
    public string soundId = string.Empty;

    protected override void Awake()
    {
        var button = Element.GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"[ButtonSound] No button on '{Element.Name}' to play \"{soundId}\" for.");
            return;
        }
        button.OnClick.AddListener(PlaySound);
    }

    /// <summary>Plays the sound when a sound manager exists.</summary>
    public void PlaySound()
    {
        if (SoundManager.Exists()) SoundManager.Instance?.Play(soundId);
    }
}
