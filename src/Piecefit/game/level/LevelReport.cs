namespace Vorn.Piecefit;

/// <summary>What <see cref="LevelValidator"/> found in one level.</summary>
public sealed class LevelReport
{
    /// <summary>Cells per board side, 0 when unknown.</summary>
    public int GridSize { get; init; }

    /// <summary>Pieces read.</summary>
    public int PieceCount { get; init; }

    /// <summary>Corners that do not sit on whole grid points.</summary>
    public int OffGridCorners { get; init; }

    /// <summary>The smallest corner angle of any piece, in degrees (180 when there are no corners).</summary>
    public float SmallestAngle { get; init; }

    /// <summary>Everything that makes the level unplayable; empty when it passed.</summary>
    public List<string> Errors { get; init; } = new();

    /// <summary>Piece pairs the overlap rule looked at after the broad phase.</summary>
    public long PairChecks { get; init; }

    /// <summary>Boxes the broad phase looked at to find those pairs.</summary>
    public long BroadPhaseVisits { get; init; }

    /// <summary>True when nothing is wrong with the level.</summary>
    public bool Passed => Errors.Count == 0;
}
