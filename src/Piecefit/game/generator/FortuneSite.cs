namespace Vorn.Piecefit;

/// <summary>A site of the Voronoi diagram.</summary>
public sealed class FortuneSite
{
    /// <summary>A site with an id at (x, y).</summary>
    public FortuneSite(int id, double x, double y)
    {
        Id = id;
        X = x;
        Y = y;
    }

    public int Id { get; }
    public double X { get; }
    public double Y { get; }

    public override string ToString() => $"#{Id}({X},{Y})";
}
