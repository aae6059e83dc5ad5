using Engine;

namespace Piecefit.Desktop;

/// <summary>What the window runs: called once the world exists and before the first frame, it registers and loads the first scene.</summary>
public interface IGameBootstrap
{
    /// <summary>Builds or loads the first scene of the player.</summary>
    void Start(Player player);

    /// <summary>
    /// The colours at the top and bottom of the game's background: the window paints the bars around the
    /// game area with them, so a window of another shape shows the game's backdrop, not black.
    /// </summary>
    (Color Top, Color Bottom) Backdrop => (Color.Black, Color.Black);
}
