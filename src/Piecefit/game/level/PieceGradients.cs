using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The two-colour gradients that fill the pieces. Which piece takes which is decided by
/// <see cref="PieceColouring"/>, so that pieces that touch never share one; each gradient runs diagonally
/// across the whole board, from the top-left corner to the bottom-right one.
/// </summary>
public static class PieceGradients
{
    /// <summary>
    /// The default gradients, start and end colour each. Chosen to stay apart for players with red-,
    /// green- or blue-weak sight as well (checked with scripts/check-palette.py, which simulates the three
    /// kinds of colour blindness): six are enough, as the colouring of the shipped maps needs five.
    /// </summary>
    public static readonly IReadOnlyList<(Color From, Color To)> Default = new[]
    {
        (Color.Hex("#F1313A"), Color.Hex("#B40C14")),
        (Color.Hex("#F2E29A"), Color.Hex("#E7C946")),
        (Color.Hex("#44F6F8"), Color.Hex("#08C9CA")),
        (Color.Hex("#739CF4"), Color.Hex("#4179F0")),
        (Color.Hex("#7026F9"), Color.Hex("#4C06CE")),
        (Color.Hex("#E691A9"), Color.Hex("#D9597D")),
    };

    /// <summary>The colour at a board position given as 0..1 on each axis (y upward).</summary>
    public static Color ColorAt((Color From, Color To) gradient, float u, float v) =>
        Color.Lerp(gradient.From, gradient.To, ((1f - v) + u) * 0.5f);
}
