using Engine;

namespace Vorn.Piecefit;

/// <summary>The look of the game's scene: colours, fonts, corner radii and motion, in one place.</summary>
public static class SceneStyle
{
    /// <summary>The canvas's design size; the window scales it to fit.</summary>
    public const float Width = 1080f;

    /// <summary>The canvas's design height.</summary>
    public const float Height = 1920f;

    public const string Regular = "fonts/DejaVuSans";
    public const string Bold = "fonts/DejaVuSans-Bold";

    public static readonly Color BackgroundTop = Color.Hex("#2C3354");
    public static readonly Color BackgroundBottom = Color.Hex("#141726");
    public static readonly Color Panel = Color.Hex("#262C45");
    public static readonly Color PanelRaised = Color.Hex("#313857");
    public static readonly Color BoardFill = Color.Hex("#1B2036");
    public static readonly Color GridLine = Color.Hex("#2F3757");
    public static readonly Color Ink = Color.Hex("#F4F6FB");
    public static readonly Color Muted = Color.Hex("#A3ABC2");
    public static readonly Color Primary = Color.Hex("#4F7CFF");
    public static readonly Color Success = Color.Hex("#3FBF86");
    public static readonly Color Warning = Color.Hex("#F0A53A");
    public static readonly Color Locked = Color.Hex("#3A4160");
    public static readonly Color Danger = Color.Hex("#D2544A");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldDark = Color.Hex("#D9921C");
    public static readonly Color GoldPale = Color.Hex("#FFF0C4");
    /// <summary>Text on gold and on the pale gold track: dark enough for 4.5:1 on both.</summary>
    public static readonly Color InkOnGold = Color.Hex("#3A2A05");
    public static readonly Color Star = Color.Hex("#FFD84D");
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.09f, 0.72f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.38f);

    /// <summary>Background colours of the packs by difficulty.</summary>
    public static ItemColorDataSO PackColors() => new()
    {
        Begginer = Color.Hex("#2FA57F"),
        Easy = Color.Hex("#3B86D4"),
        Medium = Color.Hex("#D98F2B"),
        Hard = Color.Hex("#D2544A"),
        Expert = Color.Hex("#8257CC"),
        Extra = Color.Hex("#BF4280"),
    };

    public const float PanelRadius = 44f;
    public const float ButtonRadius = 40f;

    /// <summary>Seconds of the screens' fades and swipes.</summary>
    public const float ScreenTransition = 0.35f;

    /// <summary>Seconds of a popup's zoom.</summary>
    public const float PopupZoom = 0.35f;

    /// <summary>An ease with a soft overshoot, for things that pop in.</summary>
    public static AnimationCurve PopCurve() => new(new Keyframe(0f, 0f, 0f, 2.8f), new Keyframe(0.65f, 1.08f), new Keyframe(1f, 1f));

    /// <summary>A smooth in-out, for the hint's breathing.</summary>
    public static AnimationCurve PulseCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
}
