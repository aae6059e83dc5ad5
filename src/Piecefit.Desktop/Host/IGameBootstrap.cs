using Engine;

namespace Piecefit.Desktop;

/// <summary>What the window runs: called once the world exists and before the first frame, it registers and loads the first scene.</summary>
public interface IGameBootstrap
{
    /// <summary>Builds or loads the first scene of the player.</summary>
    void Start(Player player);
}
