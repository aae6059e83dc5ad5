namespace Piecefit.LevelGen;

/// <summary>Entry point of the level tool.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
