namespace Vorn.Piecefit;

/// <summary>The places a development build can open at start, for checking the look of each.</summary>
public enum DevViewKind
{
    /// <summary>The home screen.</summary>
    Main,

    /// <summary>The bundle screen.</summary>
    Bundles,

    /// <summary>The level list of the first pack.</summary>
    Levels,

    /// <summary>A level with half its pieces placed, one held over the board with its ghost and a hint pulsing.</summary>
    HalfSolved,

    /// <summary>A level just completed, its popup open.</summary>
    LevelComplete,

    /// <summary>The ad-break countdown over the game while the interstitial still loads.</summary>
    AdBreak,

    /// <summary>An interstitial of the main preset, timers skipped: the countdown, then the house ad.</summary>
    Interstitial,

    /// <summary>The reward button of "not enough coins" pressed, the rewarded video running.</summary>
    Rewarded,

    /// <summary>The game screen with the banner at the bottom.</summary>
    Banner,
}
