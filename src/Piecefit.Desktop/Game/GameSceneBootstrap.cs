using Engine;
using Vorn.Piecefit;

namespace Piecefit.Desktop.Game;

/// <summary>The window's first scene: the game.</summary>
public sealed class GameSceneBootstrap : IGameBootstrap
{
    private readonly GameSceneOptions _options;

    /// <summary>Runs the game, optionally opened at a development view.</summary>
    public GameSceneBootstrap(GameSceneOptions? options = null) => _options = options ?? new GameSceneOptions();

    public void Start(Player player)
    {
        GameScene.Register(player.Scenes, _options);
        player.Scenes.LoadSceneNow(GameScene.Name);
    }

    /// <inheritdoc />
    public (Color Top, Color Bottom) Backdrop => (SceneStyle.BackgroundTop, SceneStyle.BackgroundBottom);
}
