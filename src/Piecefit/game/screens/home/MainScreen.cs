namespace Vorn.Piecefit;

/// <summary>The home screen: the title and the way into the bundles. Its buttons are wired by the scene.</summary>
public class MainScreen : Screen
{
}
