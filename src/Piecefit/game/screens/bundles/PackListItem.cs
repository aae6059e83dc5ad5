/*
 * Fills one card of the recycling pack list from a PackInfo. Setup colours the card, writes its
 * texts, then asks GameManager whether the pack is locked and shows either the price or the
 * completed levels. Cards are reused for other packs, so both containers are switched on every
 * call rather than only the one needed.
 */
using Engine;

namespace Vorn.Piecefit;

/// <summary>One pack of the bundle screen: name, description, and either the progress or what unlocks it.</summary>
public class PackListItem : RecyclableListItem<PackInfo>
{
    public ItemColorDataSO? colors;
    public Image? bg;
    public Text? nameText;
    public Text? descriptionText;
    public Element? progressBarContainer;
    public Text? progressText;
    public Element? lockedContainer;
    public Element? coinsLockedContainer;
    public Element? starsLockedContainer;
    public Text? coinsUnlockAmountText;
    public Text? starsUnlockAmountText;

    /// <summary>The bar inside the progress container; optional.</summary>
    public ProgressBar? progressBar;

    /// <summary>Shows a pack.</summary>
    public override void Setup(PackInfo pack)
    {
        SetColor(pack);
        if (nameText is not null) nameText.Value = pack.packName;
        if (descriptionText is not null) descriptionText.Value = pack.packDescription;
        var game = GameManager.Instance;
        // Without a GameManager the pack counts as open, with 0 levels completed.
        var locked = game?.IsPackLocked(pack) ?? false;
        lockedContainer?.SetActive(locked);
        progressBarContainer?.SetActive(!locked);
        if (locked)
        {
            // Both price groups are set from the unlock type, so a price left by an earlier pack
            // is hidden.
            coinsLockedContainer?.SetActive(pack.unlockType == PackUnlockType.Coins);
            starsLockedContainer?.SetActive(pack.unlockType == PackUnlockType.Stars);
            var amount = pack.unlockAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (pack.unlockType == PackUnlockType.Coins && coinsUnlockAmountText is not null) coinsUnlockAmountText.Value = amount;
            if (pack.unlockType == PackUnlockType.Stars && starsUnlockAmountText is not null) starsUnlockAmountText.Value = amount;
            return;
        }
        var completed = game?.GetNumCompletedLevels(pack) ?? 0;
        var total = pack.levelFiles.Count;
        if (progressText is not null) progressText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", completed, total);
        // The cast keeps the fraction: 7 of 20 gives 0.35, where whole-number division would give
        // 0. A pack with no levels shows an empty bar instead of dividing zero by zero.
        progressBar?.SetProgress(total == 0 ? 0f : (float)completed / total);
    }

    /// <summary>Picks the background colour from the pack id's difficulty word ("basic_easy", "extra_large").</summary>
    public void SetColor(PackInfo pack)
    {
        if (colors is null)
        {
            Log.Warning("[PackListItem] SetColor | no colour set (\"BundleItemColors\") assigned; the colour stays as it is");
            return;
        }
        // Split returns at least one part, even for an empty id, so parts[0] exists. "extra_large"
        // is decided by its first word, "basic_easy" by its second; further words are ignored, so
        // "basic_hard_2" is still Hard.
        var parts = pack.packId.Split('_');
        Color? color = null;
        if (parts[0].Equals("extra", StringComparison.OrdinalIgnoreCase)) color = colors.Extra;
        else if (parts.Length > 1)
        {
            // Lower-cased first, so "basic_EASY" matches too; an unknown word gives null.
            color = parts[1].ToLowerInvariant() switch
            {
                "beginner" => colors.Begginer,
                "easy" => colors.Easy,
                "medium" => colors.Medium,
                "hard" => colors.Hard,
                "expert" => colors.Expert,
                _ => null,
            };
        }
        // With no colour found, the background is not touched.
        if (color is { } c && bg is not null) bg.Color = c;
    }
}
