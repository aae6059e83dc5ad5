namespace Vorn.Piecefit;

/// <summary>The choices the game's popups close with, as the callers of those popups read them.</summary>
public static class PopupChoices
{
    /// <summary>Level complete: play the pack's next level.</summary>
    public const string NextLevel = "next_level";

    /// <summary>Level complete: back to the pack's level list.</summary>
    public const string BackToLevelList = "back_to_level_list";

    /// <summary>Level complete, last level of a pack: back to the bundle's packs.</summary>
    public const string BackToBundleList = "back_to_bundle_list";
}
