using System.Numerics;
using Engine;

namespace Vorn;

/// <summary>
/// The moment a level is solved: the grid lines fade so the picture reads whole, a light sweeps over the
/// board and every piece pulses once, while the level-complete popup comes in.
/// </summary>
public sealed partial class GameArea
{
    /// <summary>Seconds of the pulse each piece gives when the level is solved.</summary>
    public float completePulseDuration = 0.45f;

    /// <summary>How much a piece grows at the height of its pulse.</summary>
    public float completePulseScale = 1.07f;

    /// <summary>Seconds between the pulses of consecutive pieces, so the pulse runs over the board.</summary>
    public float completePulseStagger = 0.03f;

    /// <summary>Alpha of the light over the board at its brightest.</summary>
    public float completeGlowAlpha = 0.28f;

    private Image? completeGlow;

    // The level whose solved board is on view, until the next level is set up.
    private LevelData? solvedLevelData;

    /// <summary>Blocks input until the next level is set up, and shows the solved board.</summary>
    public void OnActiveLevelCompleted(string eventId, object[] data)
    {
        solvedLevelData = activeLevelData;
        activeLevelData = null;
        CelebrateSolvedBoard();
    }

    /// <summary>
    /// Lays the solved board on view out again at the area's size now (the area was resized, a banner
    /// coming or going): every piece where it lies, the grid lines still faded, the board still closed to
    /// moves. False when no solved board is on view.
    /// </summary>
    public bool LayOutSolvedBoardAgain()
    {
        if (activeLevelData is not null || solvedLevelData is not { } level) return false;
        var placed = new LevelSaveData(level);
        foreach (var piece in polygonObjects)
            if (piece.isOnBoard) placed.placedPositions[piece.index] = piece.gridPosition;
        SetupLevel(level, placed);
        activeLevelData = null;
        solvedLevelData = level;
        if (gridLines is not null) gridLines.Color = gridLineColor.WithAlpha(0f);
        return true;
    }

    private void CelebrateSolvedBoard()
    {
        // Up to the peak and back down: one pulse, whatever the from and to values.
        var upAndDown = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.4f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        var placed = polygonObjects.Where(p => p.isOnBoard)
            .OrderByDescending(p => p.gridPosition.Y).ThenBy(p => p.gridPosition.X).ToList();
        for (var i = 0; i < placed.Count; i++)
        {
            var image = placed[i].polygonImage.Element;
            StopMotion(image);
            image.LocalScale = Vector2.One;
            foreach (var a in new[] { UIAnimation.ScaleX(image, 1f, completePulseScale, completePulseDuration), UIAnimation.ScaleY(image, 1f, completePulseScale, completePulseDuration) })
            {
                a.style = UIAnimation.Style.Custom;
                a.animationCurve = upAndDown;
                a.startDelay = i * completePulseStagger;
                a.Play();
            }
        }

        if (gridLines is not null)
            UIAnimation.Color(gridLines, gridLines.Color, gridLines.Color.WithAlpha(0f), 0.5f).Play();

        var glow = CompleteGlow();
        glow.Color = Color.White.WithAlpha(0f);
        var sweep = UIAnimation.Color(glow, Color.White.WithAlpha(0f), Color.White.WithAlpha(completeGlowAlpha), 0.9f);
        sweep.style = UIAnimation.Style.Custom;
        sweep.animationCurve = upAndDown;
        sweep.Play();
    }

    /// <summary>Puts back what the solved-board moment changed, for the next level.</summary>
    private void ResetSolvedBoard()
    {
        if (gridLines is not null)
        {
            StopMotion(gridLines.Element);
            gridLines.Color = gridLineColor;
        }
        if (completeGlow is not null)
        {
            StopMotion(completeGlow.Element);
            completeGlow.Color = Color.White.WithAlpha(0f);
        }
    }

    private Image CompleteGlow()
    {
        if (completeGlow is not null) return completeGlow;
        var e = new Element("complete_glow", Board);
        e.Stretch();
        completeGlow = e.AddComponent<Image>();
        completeGlow.RaycastTarget = false;
        return completeGlow;
    }
}
