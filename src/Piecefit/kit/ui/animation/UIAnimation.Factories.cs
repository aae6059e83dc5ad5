using Engine;
using EColor = Engine.Color;

namespace Vorn;

/// <summary>Static factories and look-ups of animations. A factory never starts the animation; the caller calls Play.</summary>
public sealed partial class UIAnimation
{
    /// <summary>The element's first live animation of this type, or a new one with every field at its default.</summary>
    public static UIAnimation GetUIAnimation(Element element, Type type)
    {
        foreach (var c in element.Components)
        {
            if (c is UIAnimation a && !a.IsDestroyed && !a.isDestroyed && a.type == type) return a;
        }
        var created = element.AddComponent<UIAnimation>();
        created.type = type;
        return created;
    }

    /// <summary><see cref="GetUIAnimation"/>, set to remove itself when it ends.</summary>
    public static UIAnimation CreateUIAnimation(Element element, Type type, float duration, bool useCurrentFrom)
    {
        var a = GetUIAnimation(element, type);
        a.useCurrentFrom = useCurrentFrom;
        a.destroyOnFinish = true;
        a.duration = duration;
        return a;
    }

    /// <summary>A number animation; <paramref name="from"/> is ignored when the current value is taken.</summary>
    public static UIAnimation CreateAnimation(Type type, Element element, bool useCurrentFrom, float from, float to, float duration)
    {
        var a = CreateUIAnimation(element, type, duration, useCurrentFrom);
        if (!useCurrentFrom) a.fromValue = from;
        a.toValue = to;
        return a;
    }

    /// <summary>A colour animation; <paramref name="from"/> is ignored when the current colour is taken.</summary>
    public static UIAnimation CreateColorAnimation(Element element, bool useCurrentFrom, EColor from, EColor to, float duration)
    {
        var a = CreateUIAnimation(element, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom) a.fromColor = from;
        a.toColor = to;
        return a;
    }

    /// <summary>Horizontal position from its current value.</summary>
    public static UIAnimation PositionX(Element target, float to, float duration) => CreateAnimation(Type.PositionX, target, true, 0f, to, duration);

    /// <summary>Horizontal position from a given value.</summary>
    public static UIAnimation PositionX(Element target, float from, float to, float duration) => CreateAnimation(Type.PositionX, target, false, from, to, duration);

    /// <summary>Vertical position from its current value.</summary>
    public static UIAnimation PositionY(Element target, float to, float duration) => CreateAnimation(Type.PositionY, target, true, 0f, to, duration);

    /// <summary>Vertical position from a given value.</summary>
    public static UIAnimation PositionY(Element target, float from, float to, float duration) => CreateAnimation(Type.PositionY, target, false, from, to, duration);

    /// <summary>Horizontal scale from its current value.</summary>
    public static UIAnimation ScaleX(Element target, float to, float duration) => CreateAnimation(Type.ScaleX, target, true, 0f, to, duration);

    /// <summary>Horizontal scale from a given value.</summary>
    public static UIAnimation ScaleX(Element target, float from, float to, float duration) => CreateAnimation(Type.ScaleX, target, false, from, to, duration);

    /// <summary>Vertical scale from its current value.</summary>
    public static UIAnimation ScaleY(Element target, float to, float duration) => CreateAnimation(Type.ScaleY, target, true, 0f, to, duration);

    /// <summary>Vertical scale from a given value.</summary>
    public static UIAnimation ScaleY(Element target, float from, float to, float duration) => CreateAnimation(Type.ScaleY, target, false, from, to, duration);

    /// <summary>Rotation from its current angle, degrees.</summary>
    public static UIAnimation RotationZ(Element target, float to, float duration) => CreateAnimation(Type.RotationZ, target, true, 0f, to, duration);

    /// <summary>Rotation from a given angle, degrees.</summary>
    public static UIAnimation RotationZ(Element target, float from, float to, float duration) => CreateAnimation(Type.RotationZ, target, false, from, to, duration);

    /// <summary>Width (size delta x) from its current value.</summary>
    public static UIAnimation Width(Element target, float to, float duration) => CreateAnimation(Type.Width, target, true, 0f, to, duration);

    /// <summary>Width (size delta x) from a given value.</summary>
    public static UIAnimation Width(Element target, float from, float to, float duration) => CreateAnimation(Type.Width, target, false, from, to, duration);

    /// <summary>Height (size delta y) from its current value.</summary>
    public static UIAnimation Height(Element target, float to, float duration) => CreateAnimation(Type.Height, target, true, 0f, to, duration);

    /// <summary>Height (size delta y) from a given value.</summary>
    public static UIAnimation Height(Element target, float from, float to, float duration) => CreateAnimation(Type.Height, target, false, from, to, duration);

    /// <summary>Group alpha from its current value.</summary>
    public static UIAnimation Alpha(CanvasGroup target, float to, float duration) => CreateAnimation(Type.Alpha, target.Element, true, 0f, to, duration);

    /// <summary>Group alpha from a given value.</summary>
    public static UIAnimation Alpha(CanvasGroup target, float from, float to, float duration) => CreateAnimation(Type.Alpha, target.Element, false, from, to, duration);

    /// <summary>Colour of a drawable from its current colour.</summary>
    public static UIAnimation Color(Graphic graphic, EColor to, float duration) => CreateColorAnimation(graphic.Element, true, EColor.White, to, duration);

    /// <summary>Colour of a drawable from a given colour.</summary>
    public static UIAnimation Color(Graphic graphic, EColor from, EColor to, float duration) => CreateColorAnimation(graphic.Element, false, from, to, duration);

    /// <summary>Fades a text out, swaps its content, and fades it back in, each half taking half the duration.</summary>
    public static void SwapText(Text text, string newText, float duration)
    {
        var c = text.Color;
        var opaque = new EColor(c.R, c.G, c.B, 1f);
        var clear = new EColor(c.R, c.G, c.B, 0f);
        var fadeOut = Color(text, opaque, clear, duration / 2f);
        fadeOut.style = Style.EaseOut;
        fadeOut.OnAnimationFinished = _ =>
        {
            text.Value = newText;
            var fadeIn = Color(text, clear, opaque, duration / 2f);
            fadeIn.style = Style.EaseOut;
            fadeIn.OnAnimationFinished = null;
            fadeIn.Play();
        };
        fadeOut.Play();
    }

    /// <summary>Plays every animation of the element with this id.</summary>
    public static void PlayAllById(Element element, string id)
    {
        foreach (var a in GetAnimationsById(element, id)) a.Play();
    }

    /// <summary>Stops every animation of the element with this id.</summary>
    public static void StopAllById(Element element, string id)
    {
        foreach (var a in GetAnimationsById(element, id)) a.isPlaying = false;
    }

    /// <summary>The first animation of that type on the element, removed or not, or null.</summary>
    public static UIAnimation? GetAnimation(Element element, Type type)
    {
        foreach (var c in element.Components)
        {
            if (c is UIAnimation a && a.type == type) return a;
        }
        return null;
    }

    /// <summary>Every animation of the element with that id, in component order.</summary>
    public static List<UIAnimation> GetAnimationsById(Element element, string id)
    {
        var list = new List<UIAnimation>();
        foreach (var c in element.Components)
        {
            if (c is UIAnimation a && a.id == id) list.Add(a);
        }
        return list;
    }

    /// <summary>Marks every animation of the element as gone and removes it at the end of the frame.</summary>
    public static void DestroyAllAnimations(Element element)
    {
        foreach (var c in element.Components.ToArray())
        {
            if (c is not UIAnimation a) continue;
            a.isDestroyed = true;
            Destroy(a);
        }
    }
}
