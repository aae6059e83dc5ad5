using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The two-colour gradients that fill the pieces. Piece i of a level takes gradient (i + level index)
/// modulo the count, and each gradient runs diagonally across the whole board, from the top-left corner
/// to the bottom-right one, so neighbouring pieces of one gradient still differ in shade.
/// </summary>
public static class PieceGradients
{
    /// <summary>The default gradients, start and end colour each.</summary>
    public static readonly IReadOnlyList<(Color From, Color To)> Default = new[]
    {
        (Color.Hex("#FF8A65"), Color.Hex("#D84315")),
        (Color.Hex("#FFD54F"), Color.Hex("#F9A825")),
        (Color.Hex("#81C784"), Color.Hex("#2E7D32")),
        (Color.Hex("#4FC3F7"), Color.Hex("#0277BD")),
        (Color.Hex("#9575CD"), Color.Hex("#4527A0")),
        (Color.Hex("#F06292"), Color.Hex("#AD1457")),
        (Color.Hex("#4DB6AC"), Color.Hex("#00695C")),
    };

    /// <summary>The gradient number of a piece.</summary>
    public static int GradientIndex(int pieceIndex, int levelIndex, int gradientCount) =>
        gradientCount <= 0 ? 0 : ((pieceIndex + levelIndex) % gradientCount + gradientCount) % gradientCount;

    /// <summary>The colour at a board position given as 0..1 on each axis (y upward).</summary>
    public static Color ColorAt((Color From, Color To) gradient, float u, float v) =>
        Color.Lerp(gradient.From, gradient.To, ((1f - v) + u) * 0.5f);
}
