using System.Numerics;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// Placements and removals made in code (undo, redo, keyboard play). Each goes the way a drop goes: the
/// board moves the piece, then reports it to the game manager, so the record and the completion check
/// see exactly what a drag would make them see.
/// </summary>
public sealed partial class GameArea
{
    /// <summary>True while the board takes moves: a level is on it and no drag is going on.</summary>
    public bool AcceptsMoves => activeLevelData is not null && !isPointerActive;

    /// <summary>
    /// Puts piece <paramref name="index"/> on the board at <paramref name="gridPosition"/>, from the tray or
    /// from another place on the board; false (nothing changed) when no move is possible now, or the piece
    /// would leave the board or overlap another.
    /// </summary>
    public bool PlacePiece(int index, Vector2 gridPosition)
    {
        if (!AcceptsMoves || index < 0 || index >= polygonObjects.Count) return false;
        var piece = polygonObjects[index];
        var b = activeLevelData!.PolygonDatas[index].gridBounds;
        var grid = activeLevelData.GridSize;
        if (gridPosition.X < 0 || gridPosition.Y < 0 || gridPosition.X + b.Width > grid || gridPosition.Y + b.Height > grid) return false;
        if (!CanPlacePolygonOnGridAt(piece, gridPosition)) return false;

        if (piece.isOnBoard) TakeOffBoard(piece);
        var fromScale = piece.polygonImage.Element.LocalScale.X;
        StopMotion(piece.polygonImage.Element);
        MovePolygonToBoard(piece, gridPosition, false);
        Settle(piece, MathF.Max(fromScale, 1f));
        GameManager.Instance?.PolygonPlacedOnBoard(index, gridPosition);
        if (activeLevelData is not null) PlaySound(placeSoundId);
        return true;
    }

    /// <summary>Puts a placed piece back in its tray cell; false when it is not on the board or no move is possible now.</summary>
    public bool ReturnPieceToTray(int index)
    {
        if (!AcceptsMoves || index < 0 || index >= polygonObjects.Count) return false;
        var piece = polygonObjects[index];
        if (!piece.isOnBoard) return false;
        TakeOffBoard(piece);
        FlyBackToContainer(piece);
        PlaySound(placeSoundId);
        GameManager.Instance?.PolygonRemovedFromBoard(index);
        return true;
    }
}
