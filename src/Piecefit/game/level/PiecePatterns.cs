namespace Vorn.Piecefit;

/// <summary>
/// Fill patterns that tell pieces apart without their colour, for players who see the gradients alike.
/// A pattern darkens some texels of a piece's board-wide texture; pieces that touch on the solved board
/// get different patterns, as they get different gradients.
/// </summary>
public static class PiecePatterns
{
    /// <summary>How many patterns there are.</summary>
    public const int Count = 8;

    /// <summary>Texels per repeat of a pattern on the 256-texel board texture.</summary>
    public const int Period = 16;

    /// <summary>How dark the pattern's marks are: the colour is multiplied by this.</summary>
    public const float Ink = 0.6f;

    /// <summary>The brightness factor of pattern <paramref name="pattern"/> at a texel: 1 off the marks, <see cref="Ink"/> on them.</summary>
    public static float Shade(int pattern, int x, int y)
    {
        int px = x % Period, py = y % Period;
        const int half = Period / 2;
        var mark = (((pattern % Count) + Count) % Count) switch
        {
            0 => (x + y) % Period < 5,                                   // rising diagonal stripes
            1 => py < 5,                                                  // horizontal stripes
            2 => Sq(px - half) + Sq(py - half) <= 12,                     // dots
            3 => px < 5,                                                  // vertical stripes
            4 => ((x - y) % Period + Period) % Period < 5,                // falling diagonal stripes
            5 => (px < half) ^ (py < half),                               // checks
            6 => px < 3 || py < 3,                                        // a grid of thin lines
            _ => Math.Abs(Sq(px - half) + Sq(py - half) - 30) <= 9,       // rings
        };
        return mark ? Ink : 1f;
    }

    private static int Sq(int v) => v * v;
}
