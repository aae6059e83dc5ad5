using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Keeps the play area inside the game screen between its top margin and the buttons, at the area's
/// shape, when the screen's height changes (the safe area giving room to a banner). A level on the board
/// is laid out again with its saved pieces and hints, a solved one with its pieces where they lie.
/// </summary>
public sealed class GameAreaFitter : Component
{
    /// <summary>Margin above the area.</summary>
    public float topMargin = 20f;

    /// <summary>Room kept below the area for the buttons.</summary>
    public float bottomReserve = 200f;

    /// <summary>The area's full size.</summary>
    public Vector2 fullSize = new(GameScreenBuilder.AreaWidth, GameScreenBuilder.AreaHeight);

    private float _lastParentHeight = -1f;

    protected override void LateUpdate()
    {
        if (Element.Parent is not { } parent) return;
        var available = parent.Rect.Height;
        if (available <= 0f || MathF.Abs(available - _lastParentHeight) < 0.5f) return;
        _lastParentHeight = available;
        var h = MathF.Min(fullSize.Y, available - topMargin - bottomReserve);
        if (h <= 0f) return;
        var size = new Vector2(fullSize.X * h / fullSize.Y, h);
        if (Vector2.Distance(size, Element.SizeDelta) < 0.5f) return;
        Element.SizeDelta = size;
        Element.AnchoredPosition = new Vector2(0, -topMargin - h / 2f);
        if (GetComponent<GameArea>() is not { } area) return;
        if (area.ActiveLevelData is { } level && GameManager.Instance is { ActiveLevelSaveData: { } save }) area.SetupLevel(level, save);
        // A solved board under the level-complete popup is laid out again too, or it would keep its old size.
        else area.LayOutSolvedBoardAgain();
    }
}
