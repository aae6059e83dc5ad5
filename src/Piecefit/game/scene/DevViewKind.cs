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

    /// <summary>The consent sheet's first layer, the GDPR forced in memory.</summary>
    Consent,

    /// <summary>The consent sheet's second layer with the services, the GDPR forced in memory.</summary>
    ConsentServices,

    /// <summary>The VPN overlay and its warning: a scripted tun0 that the backend refuses.</summary>
    Vpn,
}
