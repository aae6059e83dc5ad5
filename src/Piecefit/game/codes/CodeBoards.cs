using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Turns a level code into its board: the level writer's generator run with the code's piece count and a
/// random source seeded with the code's seed, so the same code gives the same pieces on every machine.
/// The level's stamp is the code's seed, read as milliseconds, so a saved attempt matches its board.
/// </summary>
public static class CodeBoards
{
    /// <summary>The pack id every generated board belongs to; no shipped pack uses it.</summary>
    public const string PackIdPrefix = "generated";

    /// <summary>True for the pack of a generated board.</summary>
    public static bool IsGenerated(PackInfo? pack) => pack is not null && IsGeneratedPackId(pack.packId);

    /// <summary>True for the id of a generated board's pack.</summary>
    public static bool IsGeneratedPackId(string packId) => packId.StartsWith(PackIdPrefix + ":", StringComparison.Ordinal);

    /// <summary>The level text of the board a code names.</summary>
    public static string LevelText(LevelCode code)
    {
        var worker = new PuzzleCreatorWorker(1, code.Pieces, code.Pieces, "code", string.Empty, true, new Random(code.Seed))
        {
            TimeProvider = new FixedTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(code.Seed)),
            // The generator's retries are part of what the seed gives; a player has no use for their warnings.
            Log = null,
        };
        return worker.CreateLevel(code.Pieces);
    }

    /// <summary>
    /// The one-level pack of a generated board, named for the player (the daily puzzle, or the code); its
    /// level id is the code's text, so records and saved attempts are kept per code.
    /// </summary>
    public static PackInfo Pack(LevelCode code, string name, string levelText)
    {
        var text = code.ToString();
        var pack = new PackInfo
        {
            packId = PackIdPrefix + ":" + text,
            packName = name,
            packDescription = text,
            unlockType = PackUnlockType.None,
            levelFiles = new List<TextAsset> { new(text, levelText) },
        };
        return pack;
    }

    /// <summary>The code of a generated pack, read back from its id; null for a shipped pack.</summary>
    public static LevelCode? CodeOf(PackInfo? pack)
    {
        if (!IsGenerated(pack)) return null;
        return LevelCode.TryParse(pack!.packId[(PackIdPrefix.Length + 1)..], out var code, out _) ? code : null;
    }
}
