using Engine;

namespace Vorn;

/// <summary>
/// The drawn piece the board moves around. The board only needs these few things, so the piece's look
/// (flat mesh, gradient texture, shadow) can be swapped by giving the board another template.
/// </summary>
public interface IPolygonImage
{
    /// <summary>The element the board sizes, scales and re-parents.</summary>
    Element Element { get; }

    /// <summary>The drawable whose colour the board fades (ghost, hint pulse).</summary>
    Graphic Graphic { get; }

    /// <summary>Shows the piece's outline filled with a gradient that spans the board.</summary>
    void SetPolygon(PolygonData polygon, int gridSize, (Color From, Color To) gradient);

    /// <summary>Whether the piece casts its shadow (in the tray, not on the board).</summary>
    bool ShadowOn { get; set; }

    /// <summary>Shows the piece in the refusal tint instead of its gradient (a ghost where the piece cannot go).</summary>
    bool Refused { get; set; }

    /// <summary>
    /// Draws the piece with a dark outline and fill pattern number <paramref name="pattern"/> (see
    /// <c>PiecePatterns</c>) when <paramref name="on"/>, so pieces differ without their colours; plain when off.
    /// </summary>
    void SetOutline(bool on, int pattern);
}
