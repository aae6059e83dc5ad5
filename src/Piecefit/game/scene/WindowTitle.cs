using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Keeps the window's title on what is being played: the product name alone off the board, with the pack
/// and level (or the generated board's name and code) while a level is on the game screen.
/// </summary>
public sealed class WindowTitle : Component
{
    protected override void LateUpdate()
    {
        var title = TitleFor(Application.ProductName, ScreenManager.Instance?.CurrentScreenId, GameManager.Instance);
        if (Application.WindowTitle != title) Application.WindowTitle = title;
    }

    /// <summary>The title for the screen shown and the level being played.</summary>
    public static string TitleFor(string product, string? screenId, GameManager? game)
    {
        if (screenId != ScreenManager.GAME_SCREEN || game?.ActivePackInfo is not { } pack || game.ActiveLevelData is not { } level) return product;
        if (CodeBoards.IsGenerated(pack))
        {
            return pack.packName.Contains(pack.packDescription, StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, "{0} — {1}", product, pack.packName)
                : string.Format(CultureInfo.InvariantCulture, "{0} — {1} ({2})", product, pack.packName, pack.packDescription);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0} — {1}, level {2}", product, pack.packName, level.LevelIndex + 1);
    }
}
