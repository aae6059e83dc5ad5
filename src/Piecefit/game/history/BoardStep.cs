using System.Numerics;

namespace Vorn.Piecefit;

/// <summary>One change of where a piece lies: null stands for its tray cell.</summary>
public readonly record struct PieceChange(int Index, Vector2? Before, Vector2? After);

/// <summary>One step the player can undo: a placement, a removal, a move on the board, or a whole reset.</summary>
public sealed class BoardStep
{
    /// <summary>The changes of the step, in the order they were made.</summary>
    public IReadOnlyList<PieceChange> Changes { get; }

    /// <summary>True for a reset, which took every piece off at once.</summary>
    public bool IsReset { get; }

    public BoardStep(IReadOnlyList<PieceChange> changes, bool isReset = false)
    {
        Changes = changes;
        IsReset = isReset;
    }
}
