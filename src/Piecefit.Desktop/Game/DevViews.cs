/*
 * Translates a development view's name into the options that GameSceneBootstrap accepts for
 * opening the game. One table serves both members: Names lists its keys and Options looks a name
 * up in it. An unknown name raises no error; it gives the same default options as null, so a
 * caller that wants to report a typing mistake has to check against Names first.
 */
using Vorn.Piecefit;

namespace Piecefit.Desktop.Game;

/// <summary>The command-line names of the development views.</summary>
public static class DevViews
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "vpn" is found, "VPN" is not. A repeated key
    /// here would silently replace the earlier entry instead of throwing, so new names must be
    /// unique.
    /// </summary>
    private static readonly Dictionary<string, DevViewKind> ByName = new(StringComparer.Ordinal)
    {
        ["main"] = DevViewKind.Main,
        ["bundles"] = DevViewKind.Bundles,
        ["levels"] = DevViewKind.Levels,
        ["half-solved"] = DevViewKind.HalfSolved,
        ["level-complete"] = DevViewKind.LevelComplete,
        ["big-board"] = DevViewKind.BigBoard,
        ["big-board-outlines"] = DevViewKind.BigBoardOutlines,
        ["refused-drop"] = DevViewKind.RefusedDrop,
        ["half-solved-free"] = DevViewKind.HalfSolvedFree,
        ["big-board-free"] = DevViewKind.BigBoardFree,
        ["coins-locked-pack"] = DevViewKind.CoinsLockedPack,
        ["stars-locked-pack"] = DevViewKind.StarsLockedPack,
        ["ad-break"] = DevViewKind.AdBreak,
        ["interstitial"] = DevViewKind.Interstitial,
        ["rewarded"] = DevViewKind.Rewarded,
        ["banner"] = DevViewKind.Banner,
        ["consent"] = DevViewKind.Consent,
        ["consent-services"] = DevViewKind.ConsentServices,
        ["vpn"] = DevViewKind.Vpn,
        ["review"] = DevViewKind.Review,
        ["notify-permission"] = DevViewKind.NotifyPermission,
        ["daily-entry"] = DevViewKind.DailyEntry,
        ["play-code"] = DevViewKind.PlayCode,
        ["code-board"] = DevViewKind.CodeBoard,
        ["keyboard-focus"] = DevViewKind.KeyboardFocus,
        ["keyboard-hold"] = DevViewKind.KeyboardHold,
        ["keyboard-play"] = DevViewKind.KeyboardPlay,
        ["new-record"] = DevViewKind.NewRecord,
        ["keys"] = DevViewKind.Keys,
        ["daily-complete"] = DevViewKind.DailyComplete,
    };

    /// <summary>Every accepted name.</summary>
    public static string[] Names => ByName.Keys.ToArray();

    /// <summary>The scene options for a view name; none for null or an unknown name.</summary>
    public static GameSceneOptions Options(string? name) =>
        name is not null && ByName.TryGetValue(name, out var kind) ? new GameSceneOptions { DevView = kind } : new GameSceneOptions();
}
