using System.Numerics;
using Engine;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// How a drag feels: the piece lifts when picked up (a little larger, its shadow deeper), the ghost
/// turns to the refusal tint where the piece cannot go, a placed piece settles into its cells, and a
/// piece that goes back to the tray flies there instead of jumping. Each step has its sound. None of it
/// changes where a piece may go.
/// </summary>
public sealed partial class GameArea
{
    /// <summary>Scale of a piece while it is held.</summary>
    public float liftScale = 1.08f;

    /// <summary>Seconds the lift takes.</summary>
    public float liftDuration = 0.12f;

    /// <summary>How far the shadow of a held piece falls, UI units.</summary>
    public float liftedShadowDistance = 30f;

    /// <summary>How soft the shadow of a held piece is, UI units.</summary>
    public float liftedShadowSoftness = 40f;

    /// <summary>Seconds a placed piece takes to settle from its lifted scale.</summary>
    public float settleDuration = 0.16f;

    /// <summary>Seconds a piece takes to fly back to its tray cell.</summary>
    public float flyBackDuration = 0.28f;

    /// <summary>Sound of a piece picked up.</summary>
    public string pickUpSoundId = "piece_pickup";

    /// <summary>Sound of a piece placed on the board, or put back in the tray.</summary>
    public string placeSoundId = "piece_place";

    /// <summary>Sound of a drop the board refuses.</summary>
    public string refusedSoundId = "piece_refused";

    private float liftFromScale = 1f;
    private Vector2 restShadowDistance = new(0f, -10f);
    private float restShadowSoftness = 18f;
    private bool restShadowKnown;

    /// <summary>Starts the lift of the piece just picked up, from the scale it had where it lay.</summary>
    private void Lift(PolygonObject piece, float fromScale)
    {
        var image = piece.polygonImage.Element;
        StopMotion(image);
        liftFromScale = fromScale;
        image.LocalScale = new Vector2(fromScale, fromScale);
        AnimateScale(image, liftScale, liftDuration);
        if (image.GetComponent<Shadow>() is { } shadow)
        {
            RememberRestShadow(shadow);
            shadow.Enabled = true;
        }
        PlaySound(pickUpSoundId);
    }

    /// <summary>The shadow follows the lift: it deepens as the piece grows towards its held scale.</summary>
    private void UpdateLiftedShadow()
    {
        if (activePolygonObject?.polygonImage.Element is not { } image || image.GetComponent<Shadow>() is not { } shadow) return;
        var span = liftScale - liftFromScale;
        var t = MathF.Abs(span) < 1e-4f ? 1f : Math.Clamp((image.LocalScale.X - liftFromScale) / span, 0f, 1f);
        shadow.EffectDistance = Vector2.Lerp(restShadowDistance, new Vector2(0f, -liftedShadowDistance), t);
        shadow.Softness = restShadowSoftness + (liftedShadowSoftness - restShadowSoftness) * t;
    }

    private void RememberRestShadow(Shadow shadow)
    {
        if (restShadowKnown) return;
        restShadowKnown = true;
        restShadowDistance = shadow.EffectDistance;
        restShadowSoftness = shadow.Softness;
    }

    private void RestShadow(Element image)
    {
        if (!restShadowKnown || image.GetComponent<Shadow>() is not { } shadow) return;
        shadow.EffectDistance = restShadowDistance;
        shadow.Softness = restShadowSoftness;
    }

    /// <summary>A piece put on the board shrinks from its held scale into its cells.</summary>
    private void Settle(PolygonObject piece, float fromScale)
    {
        var image = piece.polygonImage.Element;
        StopMotion(image);
        image.LocalScale = new Vector2(fromScale, fromScale);
        AnimateScale(image, 1f, settleDuration);
    }

    /// <summary>
    /// Puts a piece back in its tray cell and lets it fly there from where it is now on screen, shrinking
    /// to its tray scale on the way. It counts as in the tray at once: it can be picked up mid-flight.
    /// </summary>
    private void FlyBackToContainer(PolygonObject piece)
    {
        var image = piece.polygonImage.Element;
        var fromScreen = image.Position;
        var fromScale = image.LocalScale.X;
        StopMotion(image);
        MovePolygonToContainer(piece);
        var restScale = image.LocalScale.X;
        if (flyBackDuration <= 0f) return;
        image.Position = fromScreen;
        image.LocalScale = new Vector2(fromScale, fromScale);
        Ease(UIAnimation.PositionX(image, 0f, flyBackDuration));
        Ease(UIAnimation.PositionY(image, 0f, flyBackDuration));
        AnimateScale(image, restScale, flyBackDuration);
    }

    private static void AnimateScale(Element image, float to, float duration)
    {
        if (duration <= 0f)
        {
            image.LocalScale = new Vector2(to, to);
            return;
        }
        Ease(UIAnimation.ScaleX(image, to, duration));
        Ease(UIAnimation.ScaleY(image, to, duration));
    }

    private static void Ease(UIAnimation animation)
    {
        animation.style = UIAnimation.Style.EaseOut;
        animation.Play();
    }

    /// <summary>Stops every move of the image now: animations removed at the end of the frame must not move it meanwhile.</summary>
    private static void StopMotion(Element image)
    {
        foreach (var a in image.GetComponents<UIAnimation>()) a.Stop();
        UIAnimation.DestroyAllAnimations(image);
    }

    private static void PlaySound(string id)
    {
        if (!string.IsNullOrEmpty(id) && SoundManager.Exists()) SoundManager.Instance?.Play(id);
    }
}
