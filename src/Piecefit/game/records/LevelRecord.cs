namespace Vorn.Piecefit;

/// <summary>The player's best on one level: the shortest time to solve it and the fewest moves.</summary>
public sealed class LevelRecord
{
    /// <summary>Seconds of the fastest solve; 0 while the level was never solved.</summary>
    public double BestSeconds { get; set; }

    /// <summary>Fewest placements plus removals of a solve; 0 while the level was never solved.</summary>
    public int FewestMoves { get; set; }

    /// <summary>Seconds played in the attempt under way.</summary>
    public double CurrentSeconds { get; set; }

    /// <summary>Moves made in the attempt under way.</summary>
    public int CurrentMoves { get; set; }

    /// <summary>True once the level was solved and the bests hold a value.</summary>
    public bool HasBest => FewestMoves > 0;
}
