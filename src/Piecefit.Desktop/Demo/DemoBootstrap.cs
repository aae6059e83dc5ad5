using Piecefit.Engine;

namespace Piecefit.Desktop.Demo;

/// <summary>The window's first scene until the game's screens are plugged in: the demo of every drawable.</summary>
public sealed class DemoBootstrap : IGameBootstrap
{
    /// <summary>The demo scene's name.</summary>
    public const string SceneName = "Demo";

    public void Start(Player player)
    {
        player.Scenes.Register(SceneName, DemoScene.Build);
        player.Scenes.LoadSceneNow(SceneName);
    }
}
