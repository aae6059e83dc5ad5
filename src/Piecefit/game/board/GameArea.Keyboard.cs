using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// Play without a pointer. A focus ring marks one piece; a piece picked up by the keyboard is held the
/// way a drag holds it, over the cell it would take, so the ghost, the refusal tint, the drop and its
/// report are those of a drag (the keyboard is one more pointer, with an id of its own).
/// </summary>
public sealed partial class GameArea
{
    /// <summary>The pointer id the keyboard drags with; no device pointer has it.</summary>
    public const int KeyboardPointerId = -1000;

    private int focusedIndex = -1;
    private Vector2 keyboardCell;
    private Element? focusRing;

    /// <summary>The piece the focus ring marks; -1 for none.</summary>
    public int FocusedIndex => focusedIndex;

    /// <summary>True while the keyboard holds a piece over the board.</summary>
    public bool IsKeyboardHolding => isPointerActive && activePointerId == KeyboardPointerId;

    /// <summary>The cell the piece held by the keyboard would take.</summary>
    public Vector2 KeyboardCell => keyboardCell;

    /// <summary>
    /// Moves the focus to the next piece (or the one before): the tray's pieces first in their order,
    /// then the pieces on the board, round again. Nothing while a piece is held.
    /// </summary>
    public void FocusNext(bool backwards = false)
    {
        if (!AcceptsMoves || polygonObjects.Count == 0) return;
        var order = polygonObjects.Where(p => !p.isOnBoard).Concat(polygonObjects.Where(p => p.isOnBoard)).Select(p => p.index).ToList();
        var at = order.IndexOf(focusedIndex);
        var next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? -1 : 1) + order.Count) % order.Count;
        focusedIndex = order[next];
        ShowFocusRing();
    }

    /// <summary>
    /// Picks the focused piece up: a placed one where it lies, a tray piece at the free place nearest the
    /// board's bottom middle (the edge next to the tray), or the middle when no place is free.
    /// </summary>
    public bool PickUpFocused()
    {
        if (!AcceptsMoves || focusedIndex < 0 || focusedIndex >= polygonObjects.Count) return false;
        var piece = polygonObjects[focusedIndex];
        var cell = piece.isOnBoard ? piece.gridPosition : NearestFreeCell(piece);
        if (piece.isOnBoard) TakeOffBoard(piece);
        isPointerActive = true;
        activePointerId = KeyboardPointerId;
        keyboardCell = cell;
        SetActivePolygon(piece, HoldPoint(piece, cell));
        var ghost = CreateGhost(piece.index);
        activePolygonObjectGhost = ghost;
        OnDrag(KeyboardPointerId, HoldPoint(piece, cell));
        // The ring moves to the ghost: it frames the cells the piece would take, which the held piece,
        // floating over them, would otherwise mostly hide.
        RingAround(ghost.polygonImage.Element);
        return true;
    }

    /// <summary>Moves the held piece by whole cells, kept inside the board.</summary>
    public void MoveHeld(int dx, int dy)
    {
        if (!IsKeyboardHolding || activePolygonObject is not { } piece) return;
        var b = activeLevelData!.PolygonDatas[piece.index].gridBounds;
        var grid = activeLevelData.GridSize;
        keyboardCell = new Vector2(
            Math.Clamp(keyboardCell.X + dx, 0f, MathF.Max(0f, grid - b.Width)),
            Math.Clamp(keyboardCell.Y + dy, 0f, MathF.Max(0f, grid - b.Height)));
        OnDrag(KeyboardPointerId, HoldPoint(piece, keyboardCell));
    }

    /// <summary>
    /// Puts the held piece down where the ghost shows it. Where it cannot go, the refusal sound plays and
    /// the piece stays held, so the player can move it on; false then.
    /// </summary>
    public bool DropHeld()
    {
        if (!IsKeyboardHolding || activePolygonObject is not { } piece) return false;
        if (!CanPlacePolygonOnGridAt(piece, keyboardCell))
        {
            PlaySound(refusedSoundId);
            return false;
        }
        var index = piece.index;
        OnPointerUp(KeyboardPointerId, HoldPoint(piece, keyboardCell));
        if (activeLevelData is not null)
        {
            focusedIndex = index;
            ShowFocusRing();
        }
        return true;
    }

    /// <summary>Sends the held piece back to its tray cell, as a release over the tray does.</summary>
    public void ReturnHeld()
    {
        if (!IsKeyboardHolding || activePolygonObject is not { } piece) return;
        var index = piece.index;
        OnPointerUp(KeyboardPointerId, Tray.LocalToScreen(Tray.Rect.Center));
        focusedIndex = index;
        ShowFocusRing();
    }

    /// <summary>Takes the focus ring away, as a pointer gesture does.</summary>
    public void ClearFocus()
    {
        focusedIndex = -1;
        HideFocusRing();
    }

    /// <summary>
    /// How far up and right of its cell a keyboard-held piece floats, in cells: under half a cell, so it
    /// still snaps to that cell, and enough for the ghost at the cell to show beside it.
    /// </summary>
    public const float KeyboardHoldOffset = 0.3f;

    // The board holds a dragged piece by the middle of its bottom edge.
    private Vector2 HoldPoint(PolygonObject piece, Vector2 cell)
    {
        var b = activeLevelData!.PolygonDatas[piece.index].gridBounds;
        var size = Board.Rect.Size;
        var at = new Vector2(cell.X + b.Width / 2f + KeyboardHoldOffset, cell.Y + KeyboardHoldOffset);
        return Board.LocalToScreen(new Vector2(at.X * polygonScale - size.X / 2f, at.Y * polygonScale - size.Y / 2f));
    }

    private Vector2 NearestFreeCell(PolygonObject piece)
    {
        var b = activeLevelData!.PolygonDatas[piece.index].gridBounds;
        var grid = activeLevelData.GridSize;
        var maxX = (int)MathF.Max(0f, grid - b.Width);
        var maxY = (int)MathF.Max(0f, grid - b.Height);
        var aim = new Vector2(maxX / 2f, 0f);
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var y = 0; y <= maxY; y++)
            for (var x = 0; x <= maxX; x++)
            {
                var cell = new Vector2(x, y);
                var d = Vector2.DistanceSquared(cell, aim);
                if (d >= bestDistance || !CanPlacePolygonOnGridAt(piece, cell)) continue;
                best = cell;
                bestDistance = d;
            }
        return best ?? new Vector2(MathF.Round(maxX / 2f), MathF.Round(maxY / 2f));
    }

    private void ShowFocusRing()
    {
        if (focusedIndex < 0 || focusedIndex >= polygonObjects.Count) return;
        RingAround(polygonObjects[focusedIndex].polygonImage.Element);
    }

    private void RingAround(Element image)
    {
        focusRing ??= FocusRing.Create(Element);
        focusRing.SetActive(true);
        focusRing.SetParent(image);
        focusRing.Stretch();
        focusRing.SetAsLastSibling();
    }

    // A piece image going back to the pool gives the ring back first, so no later piece made from it wears it.
    private void ReleaseFocusRing(Element image)
    {
        if (focusRing is not null && focusRing.Parent == image) HideFocusRing();
    }

    private void HideFocusRing()
    {
        if (focusRing is null) return;
        focusRing.SetParent(Element);
        focusRing.SetActive(false);
    }
}
