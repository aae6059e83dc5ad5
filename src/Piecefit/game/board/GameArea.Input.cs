using System.Numerics;
using AdNetworks;
using Engine;

namespace Vorn;

public sealed partial class GameArea
{
    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e) => OnPointerDown(e.PointerId, e.Position);

    /// <inheritdoc />
    public void OnDrag(PointerEventData e) => OnDrag(e.PointerId, e.Position);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData e) => OnPointerUp(e.PointerId, e.Position);

    /// <summary>Starts a gesture: picks a placed piece under the point on the board, or the nearest piece of the tray.</summary>
    public void OnPointerDown(int pointerId, Vector2 screenPosition)
    {
        if (isPointerActive || activeLevelData is null) return;
        isPointerActive = true;
        activePointerId = pointerId;

        if (Board.ContainsScreenPoint(screenPosition)) TryPickOnBoard(screenPosition);
        else if (Tray.ContainsScreenPoint(screenPosition)) TryPickInTray(screenPosition);

        if (activePolygonObject is null) return;
        var ghost = CreatePolygonObject(activePolygonObject.index);
        ghost.polygonImage.Element.SetActive(false);
        ghost.polygonImage.Graphic.Color = ghost.polygonImage.Graphic.Color.WithAlpha(polygonGhostAlpha);
        activePolygonObjectGhost = ghost;
    }

    /// <summary>Moves the dragged piece with the pointer and shows the ghost where it would land.</summary>
    public void OnDrag(int pointerId, Vector2 screenPosition)
    {
        if (!isPointerActive || pointerId != activePointerId || activePolygonObject is null) return;
        FollowPointer(screenPosition);
        if (activePolygonObjectGhost is null) return;
        var ghostImage = activePolygonObjectGhost.polygonImage.Element;
        if (TryGetValidGridPosition(out var g))
        {
            ghostImage.SetActive(true);
            MovePolygonToBoard(activePolygonObjectGhost, g, false);
        }
        else
        {
            ghostImage.SetActive(false);
        }
    }

    /// <summary>Ends the gesture: the piece snaps onto the board where valid, else goes back to its tray cell.</summary>
    public void OnPointerUp(int pointerId, Vector2 screenPosition)
    {
        if (!isPointerActive || pointerId != activePointerId) return;

        var piece = activePolygonObject;
        var ghost = activePolygonObjectGhost;
        activePolygonObject = null;
        activePolygonObjectGhost = null;
        isPointerActive = false;

        if (piece is not null)
        {
            if (TryGetValidGridPosition(piece, out var g))
            {
                MovePolygonToBoard(piece, g, false);
                GameManager.Instance?.PolygonPlacedOnBoard(piece.index, g);
            }
            else
            {
                MovePolygonToContainer(piece);
                GameManager.Instance?.PolygonRemovedFromBoard(piece.index);
            }
            if (ghost is not null) ObjectPool.ReturnObjectToPool(ghost.polygonImage.Element);
        }

        AdNetworksManager.instance.ShowInterstitial("midgame");
    }

    private void TryPickOnBoard(Vector2 screenPosition)
    {
        var local = Board.ScreenToLocal(screenPosition);
        var size = Board.Rect.Size;
        var q = new Vector2((local.X + size.X / 2f) / polygonScale, (local.Y + size.Y / 2f) / polygonScale);
        var pieces = activeLevelData!.PolygonDatas;
        foreach (var piece in polygonObjects)
        {
            if (!piece.isOnBoard) continue;
            foreach (var t in pieces[piece.index].triangles)
            {
                var o = piece.gridPosition;
                if (!IsPointInTriangle(q, t.p1 + o, t.p2 + o, t.p3 + o)) continue;
                TakeOffBoard(piece);
                SetActivePolygon(piece, screenPosition);
                return;
            }
        }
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
        image.SetParent(Element);
        image.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        image.LocalScale = Vector2.One;
        piece.polygonImage.ShadowOn = false;
        FollowPointer(screenPosition);
    }

    private void FollowPointer(Vector2 screenPosition)
    {
        var image = activePolygonObject!.polygonImage.Element;
        var local = Element.ScreenToLocal(screenPosition);
        var target = local + new Vector2(0f, image.SizeDelta.Y / 2f * image.LocalScale.Y);
        image.AnchoredPosition += target - image.LocalPosition;
    }
}
