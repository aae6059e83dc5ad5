using System.Numerics;
using AdNetworks;
using Engine;

namespace Vorn;

public sealed partial class GameArea : ISecondaryClickHandler
{

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e) => OnPointerDown(e.PointerId, e.Position);

    /// <inheritdoc />
    public void OnDrag(PointerEventData e) => OnDrag(e.PointerId, e.Position);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData e) => OnPointerUp(e.PointerId, e.Position);

    /// <inheritdoc />
    public void OnSecondaryClick(PointerEventData e) => OnSecondaryClick(e.Position);

    /// <summary>Starts a gesture: picks a placed piece under the point on the board, or the nearest piece of the tray.</summary>
    public void OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        if (isPointerActive || activeLevelData is null) return;
        isPointerActive = true;
        activePointerId = pointerId;

        if (Board.ContainsScreenPoint(screenPosition)) TryPickOnBoard(screenPosition);
        else if (Tray.ContainsScreenPoint(screenPosition)) TryPickInTray(screenPosition);

        if (activePolygonObject is null) return;
        activePolygonObjectGhost = CreateGhost(activePolygonObject.index);
    }

    /// <summary>The faded, shadowless copy of piece <paramref name="index"/> that shows where the held piece would land; hidden until a drag places it.</summary>
    private PolygonObject CreateGhost(int index)
    {
        var ghost = CreatePolygonObject(index);
        ghost.polygonImage.Element.SetActive(false);
        ghost.polygonImage.Graphic.Color = ghost.polygonImage.Graphic.Color.WithAlpha(polygonGhostAlpha);
        ghost.polygonImage.ShadowOn = false;
        return ghost;
    }

    /// <summary>
    /// Moves the dragged piece with the pointer. The ghost shows where the piece would land; where the
    /// piece is over the board but cannot go, the ghost shows the refusal tint at the cells it would take.
    /// Over the tray there is no ghost: letting go there puts the piece back.
    /// </summary>
    public void OnDrag(int pointerId, Vector2 screenPosition)
    {
        if (!isPointerActive || pointerId != activePointerId || activePolygonObject is null) return;
        FollowPointer(screenPosition);
        if (activePolygonObjectGhost is null) return;
        var ghost = activePolygonObjectGhost;
        if (!Tray.ContainsScreenPoint(screenPosition) && TrySnapToBoard(activePolygonObject, out var g))
        {
            ghost.polygonImage.Element.SetActive(true);
            MovePolygonToBoard(ghost, g, false);
            ghost.polygonImage.Refused = !CanPlacePolygonOnGridAt(activePolygonObject, g);
        }
        else
        {
            ghost.polygonImage.Element.SetActive(false);
            ghost.polygonImage.Refused = false;
        }
        // The ghost lies under the held piece; a refused place shows through the held piece, which fades.
        SetHeldAlpha(activePolygonObject, ghost.polygonImage.Refused && ghost.polygonImage.Element.ActiveSelf ? refusedHeldAlpha : 1f);
    }

    /// <summary>Alpha of the held piece while the place under it is refused, so the refusal tint shows through.</summary>
    public float refusedHeldAlpha = 0.45f;

    private static void SetHeldAlpha(PolygonObject piece, float alpha)
    {
        var graphic = piece.polygonImage.Graphic;
        if (graphic.Color.A != alpha) graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    /// <summary>True while the ghost shows that the piece cannot go where it is.</summary>
    public bool IsGhostRefused => activePolygonObjectGhost is { } g && g.polygonImage.Element.ActiveSelf && g.polygonImage.Refused;

    /// <summary>
    /// Ends the gesture. Let go over the tray, the piece goes back to its cell; else it snaps onto the
    /// board where valid, or flies back to its cell. The piece first follows the pointer to where it was
    /// let go: a release can arrive with a last movement no drag event carried, and at one cell a frame
    /// the drop would land a whole cell behind the pointer.
    /// </summary>
    public void OnPointerUp(int pointerId, Vector2 screenPosition)
    {
        if (!isPointerActive || pointerId != activePointerId) return;
        if (activePolygonObject is not null) FollowPointer(screenPosition);

        var piece = activePolygonObject;
        var ghost = activePolygonObjectGhost;
        activePolygonObject = null;
        activePolygonObjectGhost = null;
        isPointerActive = false;

        if (piece is not null)
        {
            SetHeldAlpha(piece, 1f);
            var heldScale = piece.polygonImage.Element.LocalScale.X;
            if (Tray.ContainsScreenPoint(screenPosition))
            {
                // The held piece floats above the pointer, so a tall one can still be over the board
                // while the pointer is on the tray; the pointer says what the player meant.
                FlyBackToContainer(piece);
                GameManager.Instance?.PolygonRemovedFromBoard(piece.index);
                PlaySound(placeSoundId);
            }
            else if (TryGetValidGridPosition(piece, out var g))
            {
                MovePolygonToBoard(piece, g, false);
                Settle(piece, heldScale);
                GameManager.Instance?.PolygonPlacedOnBoard(piece.index, g);
                // The piece that completes the level is greeted by the level's fanfare, not the knock.
                if (activeLevelData is not null) PlaySound(placeSoundId);
            }
            else
            {
                var refusedOnBoard = TrySnapToBoard(piece, out _);
                FlyBackToContainer(piece);
                if (refusedOnBoard) PlaySound(refusedSoundId);
                GameManager.Instance?.PolygonRemovedFromBoard(piece.index);
            }
            if (ghost is not null)
            {
                ghost.polygonImage.Refused = false;
                ReleaseFocusRing(ghost.polygonImage.Element);
                ObjectPool.ReturnObjectToPool(ghost.polygonImage.Element);
            }
        }

        AdNetworksManager.instance.ShowInterstitial("midgame");
    }

    /// <summary>A right click on a placed piece puts it back in the tray, when no drag is going on.</summary>
    public void OnSecondaryClick(Vector2 screenPosition)
    {
        if (!AcceptsMoves || !Board.ContainsScreenPoint(screenPosition)) return;
        if (PlacedPieceAt(screenPosition) is { } piece) ReturnPieceToTray(piece.index);
    }

    protected override void LateUpdate()
    {
        if (activePolygonObject is null) return;
        UpdateLiftedShadow();
    }

    private PolygonObject? PlacedPieceAt(Vector2 screenPosition)
    {
        var local = Board.ScreenToLocal(screenPosition);
        var size = Board.Rect.Size;
        var q = new Vector2((local.X + size.X / 2f) / polygonScale, (local.Y + size.Y / 2f) / polygonScale);
        var pieces = activeLevelData!.PolygonDatas;
        foreach (var piece in polygonObjects)
        {
            if (!piece.isOnBoard) continue;
            var o = piece.gridPosition;
            foreach (var t in pieces[piece.index].triangles)
                if (IsPointInTriangle(q, t.p1 + o, t.p2 + o, t.p3 + o)) return piece;
        }
        return null;
    }

    private void TryPickOnBoard(Vector2 screenPosition)
    {
        if (PlacedPieceAt(screenPosition) is not { } piece) return;
        TakeOffBoard(piece);
        SetActivePolygon(piece, screenPosition);
    }

    private void TryPickInTray(Vector2 screenPosition)
    {
        var tray = Tray;
        var grid = tray.GetOrAddComponent<CellGrid>();
        var local = tray.ScreenToLocal(screenPosition);
        var size = tray.Rect.Size;
        var fromTopLeft = new Vector2(local.X + size.X / 2f, local.Y - size.Y / 2f);

        PolygonObject? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < polygonObjects.Count; i++)
        {
            var d = Vector2.Distance(fromTopLeft, grid.CellCentreFromTopLeft(i));
            if (d < best)
            {
                best = d;
                nearest = polygonObjects[i];
            }
        }
        if (nearest is null || nearest.isOnBoard) return;
        SetActivePolygon(nearest, screenPosition);
    }

    private void SetActivePolygon(PolygonObject piece, Vector2 screenPosition)
    {
        activePolygonObject = piece;
        var image = piece.polygonImage.Element;
        var restingScale = image.LocalScale.X;
        image.SetParent(Element);
        image.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        image.SetAsLastSibling();
        Lift(piece, restingScale);
        FollowPointer(screenPosition);
    }

    /// <summary>
    /// Hangs the held piece above the pointer, the pointer at the middle of its bottom edge. The height is
    /// taken at scale 1, not at the lift's scale: the lift is a look and must not move where the piece lands.
    /// </summary>
    private void FollowPointer(Vector2 screenPosition)
    {
        var image = activePolygonObject!.polygonImage.Element;
        var local = Element.ScreenToLocal(screenPosition);
        var target = local + new Vector2(0f, image.SizeDelta.Y / 2f);
        image.AnchoredPosition += target - image.LocalPosition;
    }
}
