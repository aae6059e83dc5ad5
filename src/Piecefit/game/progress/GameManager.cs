using System.Globalization;
using System.Numerics;
using AdNetworks;
using Engine;
using QzKit;
using QzScoreSender;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// The rules of play outside the board: starts levels, records what the board reports, completes levels
/// with their stars and coin rewards, sells hints, opens levels and packs, and keeps all of it in the
/// "game" section of the save file.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>, ISaveable
{
    /// <summary>Squared distance under which a placed piece counts as lying at its solution.</summary>
    private const float SolutionEpsilon = 1e-10f;

    public List<BundleInfo> bundleInfos = new();
    public int hintCoinCost = 50;
    public int numLevelsForReward = 10;
    public int numCoinsRewarded = 100;
    public int numLevelsBetweenAds;
    public bool unlockAllPacks;
    public bool unlockAllLevels;
    public bool freeHints;

    /// <summary>Chooses among hint candidates; replaceable for a fixed sequence.</summary>
    public Random hintRandom = new();

    private HashSet<string> unlockedPacks = new();
    private Dictionary<string, int> packLastCompletedLevel = new();
    private Dictionary<string, LevelSaveData> levelSaveDatas = new();

    /// <inheritdoc />
    public string SaveId => "game";

    /// <summary>
    /// Raised after the board's report changed where one piece lies: its index, where it lay before and
    /// where it lies now (null for the tray). Reports that change nothing (a tray piece put back) raise nothing.
    /// Runs inside the report, before a completing placement completes the level.
    /// </summary>
    public event Action<int, Vector2?, Vector2?>? PlacementChanged;

    /// <summary>Raised by a reset with the placements it took off the board.</summary>
    public event Action<IReadOnlyDictionary<int, Vector2>>? ActiveLevelReset;

    /// <summary>Raised when the active level is solved, before its stars, coins and popup.</summary>
    public event Action<LevelData>? ActiveLevelCompleting;

    /// <summary>All bundles, packs and levels.</summary>
    public List<BundleInfo> BundleInfos => bundleInfos;

    /// <summary>Coins one hint costs.</summary>
    public int HintCoinCost => hintCoinCost;

    /// <summary>The pack of the level being played.</summary>
    public PackInfo? ActivePackInfo { get; private set; }

    /// <summary>The level being played.</summary>
    public LevelData? ActiveLevelData { get; private set; }

    /// <summary>The saved state of the level being played.</summary>
    public LevelSaveData? ActiveLevelSaveData { get; private set; }

    /// <summary>First-time completions since the last coin reward.</summary>
    public int NumLevelsCompleted { get; private set; }

    /// <summary>Level starts left before the next ad break; counted down at each start.</summary>
    public int NumLevelsTillAd { get; private set; }

    /// <summary>Milliseconds since 1970 UTC when this player's progress began.</summary>
    public double LastAdTimestamp { get; private set; }

    /// <summary>True when a pack, a level and its record are active.</summary>
    public bool IsActiveDataAvailable => ActivePackInfo is not null && ActiveLevelData is not null && ActiveLevelSaveData is not null;

    /// <summary>Every pack open, in a development build with the switch set.</summary>
    public bool DebugUnlockAllPacks => unlockAllPacks && Application.IsDevelopmentBuild;

    /// <summary>Every level open, in a development build with the switch set.</summary>
    public bool DebugUnlockAllLevels => unlockAllLevels && Application.IsDevelopmentBuild;

    /// <summary>Hints cost nothing, in a development build with the switch set.</summary>
    public bool DebugFreeHints => freeHints && Application.IsDevelopmentBuild;

    protected override void Awake()
    {
        base.Awake();
        SaveManager.Instance?.Register(this);
        unlockedPacks = new HashSet<string>();
        packLastCompletedLevel = new Dictionary<string, int>();
        levelSaveDatas = new Dictionary<string, LevelSaveData>();
        var section = SaveManager.Instance?.LoadSave(this);
        if (section is not null)
        {
            LoadSave(section);
        }
        else
        {
            NumLevelsTillAd = numLevelsBetweenAds;
            LastAdTimestamp = Utilities.SystemTimeInMilliseconds;
        }
    }

    private void LoadSave(JSONNode section)
    {
        foreach (var pack in section["unlocked_packs"].Children) unlockedPacks.Add(pack.Value);
        foreach (var entry in section["last_completed"].Children)
            packLastCompletedLevel[entry["pack_id"].Value] = entry["last_completed_level"].AsInt;
        foreach (var entry in section["level_save_datas"].Children)
            levelSaveDatas[entry["id"].Value] = new LevelSaveData(entry["data"]);
        NumLevelsTillAd = section["num_levels_till_ad"].AsInt;
        NumLevelsCompleted = section["num_levels_completed"].AsInt;
        LastAdTimestamp = section["last_ad_timestamp"].AsDouble;
    }

    /// <inheritdoc />
    public Dictionary<string, object> Save()
    {
        var lastCompleted = new List<object>();
        foreach (var (packId, level) in packLastCompletedLevel)
            lastCompleted.Add(new Dictionary<string, object> { ["pack_id"] = packId, ["last_completed_level"] = level });
        var records = new List<object>();
        foreach (var (id, record) in levelSaveDatas)
            records.Add(new Dictionary<string, object> { ["id"] = id, ["data"] = record.Save() });
        return new Dictionary<string, object>
        {
            ["unlocked_packs"] = unlockedPacks.Cast<object>().ToList(),
            ["last_completed"] = lastCompleted,
            ["level_save_datas"] = records,
            ["num_levels_till_ad"] = NumLevelsTillAd,
            ["last_ad_timestamp"] = LastAdTimestamp,
            ["num_levels_completed"] = NumLevelsCompleted,
        };
    }

    /// <summary>Makes a level the active one, announces it and shows the game screen.</summary>
    public void StartLevel(PackInfo packInfo, LevelData levelData)
    {
        ActivePackInfo = packInfo;
        ActiveLevelData = levelData;
        ActiveLevelSaveData = GetLevelSaveData(levelData);
        GameEventManager.Instance?.SendEvent(GameEventManager.LevelStartedEventId);
        ScreenManager.Instance?.Show(ScreenManager.GAME_SCREEN);
        NumLevelsTillAd--;
    }

    /// <summary>Starts the next level of the active pack; nothing at the pack's last level.</summary>
    public void NextLevel()
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] NextLevel | Data is null");
            return;
        }
        var next = ActiveLevelData!.LevelIndex + 1;
        if (next < ActivePackInfo!.LevelDatas.Count) StartLevel(ActivePackInfo, ActivePackInfo.LevelDatas[next]);
    }

    /// <summary>Takes every piece of the active level off the board; shown hints stay.</summary>
    public void ResetActiveLevel()
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] ResetActiveLevel | Data is null");
            return;
        }
        var taken = new Dictionary<int, Vector2>(ActiveLevelSaveData!.placedPositions);
        ActiveLevelSaveData.placedPositions.Clear();
        ActiveLevelReset?.Invoke(taken);
    }

    /// <summary>The saved state of a level; a record made for another version of the level file is replaced by a fresh one.</summary>
    public LevelSaveData GetLevelSaveData(LevelData levelData)
    {
        // A board made from a code keeps its attempt beside the other generated boards, out of this section.
        if (CodeBoards.IsGeneratedPackId(levelData.PackId))
        {
            var attempt = GeneratedBoards.Instance?.GetAttempt(levelData) ?? new LevelSaveData(levelData);
            DropPlacementsOfMissingPieces(levelData, attempt);
            return attempt;
        }
        if (levelSaveDatas.TryGetValue(levelData.Id, out var record))
        {
            if (record.timestamp == levelData.Timestamp)
            {
                DropPlacementsOfMissingPieces(levelData, record);
                return record;
            }
            levelSaveDatas.Remove(levelData.Id);
        }
        record = new LevelSaveData(levelData);
        levelSaveDatas[levelData.Id] = record;
        return record;
    }

    // Completion counts the recorded placements, so a saved placement of a piece the level does not have
    // would finish the level with a piece still in the tray; such entries are dropped.
    private static void DropPlacementsOfMissingPieces(LevelData levelData, LevelSaveData record)
    {
        var count = levelData.PolygonDatas.Count;
        foreach (var index in record.placedPositions.Keys.ToArray())
        {
            if (index >= 0 && index < count) continue;
            record.placedPositions.Remove(index);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[GameManager] GetLevelSaveData | {0}: dropped the saved placement of piece {1}, the level has {2} pieces", levelData.Id, index, count));
        }
    }

    /// <summary>Records a piece the board placed; the last piece completes the level.</summary>
    public void PolygonPlacedOnBoard(int polygonIndex, Vector2 gridPosition)
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] PolygonPlacedOnBoard | Data is null");
            return;
        }
        var placed = ActiveLevelSaveData!.placedPositions;
        Vector2? before = placed.TryGetValue(polygonIndex, out var was) ? was : null;
        placed[polygonIndex] = gridPosition;
        if (before != gridPosition) PlacementChanged?.Invoke(polygonIndex, before, gridPosition);
        if (placed.Count == ActiveLevelData!.PolygonDatas.Count) ActiveLevelCompleted();
    }

    /// <summary>Forgets a piece the board took off.</summary>
    public void PolygonRemovedFromBoard(int polygonIndex)
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] PolygonRemovedFromBoard | Data is null");
            return;
        }
        if (ActiveLevelSaveData!.placedPositions.Remove(polygonIndex, out var was)) PlacementChanged?.Invoke(polygonIndex, was, null);
    }

    /// <summary>
    /// Picks a piece to hint at among those without a hint and not already at their solution, charging the
    /// hint's coins; false when there is none or the coins do not suffice.
    /// </summary>
    public bool TryUseHint(out int polygonIndex)
    {
        polygonIndex = -1;
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] TryUseHint | Data is null");
            return false;
        }

        var record = ActiveLevelSaveData!;
        var pieces = ActiveLevelData!.PolygonDatas;
        var candidates = new List<int>();
        for (var i = 0; i < pieces.Count; i++)
        {
            if (record.hintsDisplayed.Contains(i)) continue;
            if (record.placedPositions.TryGetValue(i, out var at)
                && Vector2.DistanceSquared(at, new Vector2(pieces[i].gridBounds.X, pieces[i].gridBounds.Y)) < SolutionEpsilon) continue;
            candidates.Add(i);
        }
        if (candidates.Count == 0) return false;

        if (!DebugFreeHints && !(CurrencyManager.Instance?.TrySpend(CurrencyManager.Coins, hintCoinCost) ?? false))
        {
            PopupManager.Instance?.Show("not_enough_coins");
            return false;
        }

        polygonIndex = candidates[hintRandom.Next(candidates.Count)];
        record.hintsDisplayed.Add(polygonIndex);
        return true;
    }

    /// <summary>True when the level was completed at least once.</summary>
    public bool IsLevelCompleted(LevelData levelData) =>
        packLastCompletedLevel.TryGetValue(levelData.PackId, out var last) && last >= levelData.LevelIndex;

    /// <summary>True while the level before this one is not completed (level 0 is always open).</summary>
    public bool IsLevelLocked(LevelData levelData)
    {
        if (DebugUnlockAllLevels || levelData.LevelIndex <= 0) return false;
        if (!packLastCompletedLevel.TryGetValue(levelData.PackId, out var last)) return true;
        return last + 1 < levelData.LevelIndex;
    }

    /// <summary>True while the pack's stars are not held or its coins were not paid.</summary>
    public bool IsPackLocked(PackInfo packInfo)
    {
        if (DebugUnlockAllPacks) return false;
        return packInfo.unlockType switch
        {
            PackUnlockType.Stars => (CurrencyManager.Instance?.GetAmount(CurrencyManager.Stars) ?? 0) < packInfo.unlockAmount,
            PackUnlockType.Coins => !unlockedPacks.Contains(packInfo.packId),
            _ => false,
        };
    }

    /// <summary>Buys a coin pack; false when the coins do not suffice.</summary>
    public bool TryUnlockPackWithCoins(PackInfo packInfo)
    {
        var spent = CurrencyManager.Instance?.TrySpend(CurrencyManager.Coins, packInfo.unlockAmount) ?? false;
        if (spent) unlockedPacks.Add(packInfo.packId);
        return spent;
    }

    /// <summary>Levels of the pack completed, counted up to the highest completed one.</summary>
    public int GetNumCompletedLevels(PackInfo packInfo) =>
        packLastCompletedLevel.TryGetValue(packInfo.packId, out var last) ? last + 1 : 0;

    /// <summary>Share of the pack's levels completed, 0..1.</summary>
    public float GetPackProgress(PackInfo packInfo) =>
        packInfo.levelFiles.Count == 0 ? 0f : (float)GetNumCompletedLevels(packInfo) / packInfo.levelFiles.Count;

    private void ActiveLevelCompleted()
    {
        var pack = ActivePackInfo!;
        var level = ActiveLevelData!;
        ActiveLevelCompleting?.Invoke(level);
        if (CodeBoards.IsGenerated(pack))
        {
            GeneratedBoardCompleted(pack, level);
            return;
        }
        var last = packLastCompletedLevel.TryGetValue(pack.packId, out var l) ? l : -1;
        var outcome = LevelCompletion.Compute(pack.packId, level.LevelIndex, pack.LevelDatas.Count, last,
            NumLevelsCompleted, numLevelsForReward, numCoinsRewarded);

        // Stars before coins, both before the pack moves on: the counters' listeners see them in that order.
        NumLevelsCompleted = outcome.LevelsCompletedAfter;
        if (outcome.StarsEarned > 0) CurrencyManager.Instance?.Give(CurrencyManager.Stars, outcome.StarsEarned);
        NumLevelsCompleted = outcome.LevelsCompletedKept;
        if (outcome.CoinRewardEarned) CurrencyManager.Instance?.Give(CurrencyManager.Coins, outcome.CoinsEarned);

        packLastCompletedLevel[pack.packId] = outcome.PackLastCompletedLevel;
        levelSaveDatas.Remove(level.Id);
        SoundManager.Instance?.Play("level-completed");

        PopupManager.Instance?.Show("level_complete",
            outcome.PopupArgs(numLevelsForReward, numCoinsRewarded).ToPopupData(),
            OnLevelCompletePopupClosed);

        // The event stops input on the board; the reports follow it, as the backend expects them.
        GameEventManager.Instance?.SendEvent(GameEventManager.ActiveLevelCompletedEventId);
        var stats = NetworkStatsSender.instance;
        foreach (var amount in outcome.ReportedAmounts) stats.SubmitData(score: null, amount: amount, isNewRecord: null, stats: null);

        var rateUs = RateUsPopupController.instance;
        if (rateUs.IsReady) rateUs.ShowReviewCheck(isAddEvent: true, delay: 2.0f);
        else
        {
            // Counted here too: the check itself only counts once it is ready, and readiness needs the count.
            rateUs.AddEventCounter();
            Routines.ActionDelayed(() => AdNetworksManager.instance.ShowInterstitial(), 2.2f);
        }
    }

    // A generated board earns no star and no coins, moves no pack on and is not reported as a level:
    // its result goes to the generated boards' own section. The popup offers the way back to the packs.
    private void GeneratedBoardCompleted(PackInfo pack, LevelData level)
    {
        GeneratedBoards.Instance?.OnSolved(level, pack);
        SoundManager.Instance?.Play("level-completed");
        PopupManager.Instance?.Show("level_complete",
            new LevelCompletePopupArgs(false, true, NumLevelsCompleted, NumLevelsCompleted, numLevelsForReward, numCoinsRewarded).ToPopupData(),
            OnLevelCompletePopupClosed);
        GameEventManager.Instance?.SendEvent(GameEventManager.ActiveLevelCompletedEventId);
        Routines.ActionDelayed(() => AdNetworksManager.instance.ShowInterstitial(), 2.2f);
    }

    /// <summary>The code the backend knows a pack's difficulty by.</summary>
    public static int PackCode(string packId)
    {
        if (packId.Equals("basic_beginner", StringComparison.OrdinalIgnoreCase) || packId.Equals("basic_easy", StringComparison.OrdinalIgnoreCase)) return 101;
        if (packId.Equals("basic_medium", StringComparison.OrdinalIgnoreCase)) return 102;
        if (packId.Equals("basic_hard", StringComparison.OrdinalIgnoreCase)) return 103;
        if (packId.Equals("basic_expert", StringComparison.OrdinalIgnoreCase)) return 104;
        return packId.ToLowerInvariant().Contains("extra", StringComparison.Ordinal) ? 105 : 0;
    }

    private void OnLevelCompletePopupClosed(bool cancelled, List<object>? data)
    {
        var choice = data is { Count: > 0 } ? data[0] as string : null;
        switch (choice)
        {
            case PopupChoices.NextLevel: NextLevel(); break;
            case PopupChoices.BackToLevelList: ScreenManager.Instance?.Back(); break;
            case PopupChoices.BackToBundleList: ScreenManager.Instance?.BackTo(ScreenManager.BUNDLES_SCREEN); break;
        }
    }
}
