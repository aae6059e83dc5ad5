namespace Vorn.Piecefit;

/// <summary>A Voronoi edge clipped to the board, between the cells of <see cref="Left"/> and <see cref="Right"/>.</summary>
public sealed class VEdge
{
    /// <summary>An edge from start to end; <paramref name="left"/> lies to the left of that direction.</summary>
    public VEdge(VPoint start, VPoint end, FortuneSite left, FortuneSite right)
    {
        Start = start;
        End = end;
        Left = left;
        Right = right;
    }

    public VPoint Start { get; }
    public VPoint End { get; }
    public FortuneSite Left { get; }
    public FortuneSite Right { get; }

    public override string ToString() => $"({Start.X},{Start.Y})-({End.X},{End.Y}) {Left}|{Right}";
}
