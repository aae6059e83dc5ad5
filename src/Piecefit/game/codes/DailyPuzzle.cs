namespace Vorn.Piecefit;

/// <summary>
/// The daily puzzle: one board per UTC day, the same for every player, growing through the week from
/// 4 pieces on Monday to 16 on Sunday.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Pieces of Monday's board; each later day of the week adds two.</summary>
    public const int MondayPieces = 4;

    /// <summary>The pieces of the board of a day.</summary>
    public static int PiecesOn(DateOnly day) => MondayPieces + 2 * (((int)day.DayOfWeek + 6) % 7);

    /// <summary>The code of the board of a day: its seed is the day number, spread over the seed range.</summary>
    public static LevelCode CodeFor(DateOnly day)
    {
        // A fixed odd multiplier spreads consecutive days over the seed range, so neighbouring days look unrelated.
        var seed = (int)((uint)day.DayNumber * 2654435761u % LevelCode.SeedLimit);
        return LevelCode.Create(PiecesOn(day), seed);
    }

    /// <summary>The UTC day of an instant.</summary>
    public static DateOnly DayOf(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);
}
