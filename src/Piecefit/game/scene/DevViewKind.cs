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

    /// <summary>A 21-piece level half solved, the tray at its common scale.</summary>
    BigBoard,

    /// <summary>The 21-piece level half solved with piece outlines and patterns on.</summary>
    BigBoardOutlines,

    /// <summary>A piece held where it cannot go (the refusal tint), then let go: it flies back to the tray.</summary>
    RefusedDrop,

    /// <summary>
    /// A level half solved and left to the pointer; the log names, for every piece still in the tray,
    /// the screen points of its tray cell and of its drop at the solution, for driving the window from outside.
    /// </summary>
    HalfSolvedFree,

    /// <summary>As <see cref="HalfSolvedFree"/>, on the 21-piece level of <see cref="BigBoard"/>, where a cell is a few pixels.</summary>
    BigBoardFree,

    /// <summary>The unlock popup of a pack that costs coins, on the second bundle.</summary>
    CoinsLockedPack,

    /// <summary>The popup of a pack that needs more stars.</summary>
    StarsLockedPack,

    /// <summary>The ad-break countdown over the game while the interstitial still loads.</summary>
    AdBreak,

    /// <summary>An interstitial of the main preset, timers skipped: the countdown, then the house ad.</summary>
    Interstitial,

    /// <summary>The reward button of "not enough coins" pressed, the rewarded video running.</summary>
    Rewarded,

    /// <summary>The game screen with the banner at the bottom.</summary>
    Banner,

    /// <summary>The consent sheet's first layer, the GDPR forced in memory.</summary>
    Consent,

    /// <summary>The consent sheet's second layer with the services, the GDPR forced in memory.</summary>
    ConsentServices,

    /// <summary>The VPN overlay and its warning: a scripted tun0 that the backend refuses.</summary>
    Vpn,

    /// <summary>The store's review card over the home screen.</summary>
    Review,

    /// <summary>The notification permission dialog over the home screen.</summary>
    NotifyPermission,

    /// <summary>The bundle screen with the daily puzzle and Play a code buttons at its foot.</summary>
    DailyEntry,

    /// <summary>The code popup with a code typed in and the reason it is refused.</summary>
    PlayCode,

    /// <summary>A board made from a code, a few pieces placed, its COPY button in the top bar.</summary>
    CodeBoard,

    /// <summary>A level played by keys: pieces placed by keys and the focus ring on a tray piece.</summary>
    KeyboardFocus,

    /// <summary>A piece held by the keyboard over the board, its ghost at the cell it would take.</summary>
    KeyboardHold,

    /// <summary>The first pack's first level, untouched, for keys from outside (the real window's keyboard test).</summary>
    KeyboardPlay,

    /// <summary>A level solved a second time, faster and in fewer moves: the popup marks the new record.</summary>
    NewRecord,

    /// <summary>The keys popup, opened from the settings.</summary>
    Keys,

    /// <summary>Today's daily puzzle just solved: the popup with the code and the streak, no star or coins.</summary>
    DailyComplete,
}
