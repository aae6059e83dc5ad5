using Engine;

namespace Vorn;

/// <summary>
/// The on-screen back arrow: goes back one screen, fades out on the way home and in on the way out of it.
/// Only its alpha changes, so it stays clickable while invisible.
/// </summary>
public class ScreenBackButton : UIElement
{
    private ScreenManager? _manager;

    /// <summary>Length of the fade in seconds.</summary>
    public float fadeDuration = 0.5f;

    /// <summary>The button on the same element.</summary>
    public Button? Button => GetComponent<Button>();

    protected override void Start()
    {
        Button?.OnClick.AddListener(OnButtonClicked);
        CG.Alpha = 0f;
        _manager = ScreenManager.Instance;
        if (_manager is not null) _manager.OnSwitchingScreens += OnSwitchingScreens;
    }

    protected override void OnDestroy()
    {
        if (_manager.Alive()) _manager.OnSwitchingScreens -= OnSwitchingScreens;
    }

    /// <summary>Goes back one screen.</summary>
    public void OnButtonClicked() => ScreenManager.Instance?.Back();

    /// <summary>Fades out when heading home, in when leaving home.</summary>
    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var home = _manager?.HomeScreenId ?? ScreenManager.HOME_SCREEN;
        if (toScreenId == home) PlayAnimation(1f, 0f);
        else if (fromScreenId == home) PlayAnimation(0f, 1f);
    }

    /// <summary>Fades the arrow's alpha between two values.</summary>
    public void PlayAnimation(float from, float to)
    {
        var anim = UIAnimation.Alpha(CG, from, to, fadeDuration);
        PlayAnimation(anim);
    }

    /// <summary>Plays an animation with ease-out style, starting on its first frame.</summary>
    public static void PlayAnimation(UIAnimation anim)
    {
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
    }
}
