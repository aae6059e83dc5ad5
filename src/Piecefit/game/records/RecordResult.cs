namespace Vorn.Piecefit;

/// <summary>One solve set against the bests as they stood before it.</summary>
/// <param name="Seconds">Time of this solve.</param>
/// <param name="Moves">Moves of this solve.</param>
/// <param name="BestSecondsBefore">The best time before this solve; null on a first solve.</param>
/// <param name="FewestMovesBefore">The fewest moves before this solve; null on a first solve.</param>
public readonly record struct RecordResult(double Seconds, int Moves, double? BestSecondsBefore, int? FewestMovesBefore)
{
    /// <summary>True when this solve beat the best time (a first solve sets it).</summary>
    public bool NewBestTime => BestSecondsBefore is not { } b || Seconds < b;

    /// <summary>True when this solve beat the fewest moves (a first solve sets it).</summary>
    public bool NewFewestMoves => FewestMovesBefore is not { } m || Moves < m;

    /// <summary>True when a record stood before and this solve beat it: a first solve is no new record.</summary>
    public bool IsNewRecord => BestSecondsBefore is not null && (NewBestTime || NewFewestMoves);
}
