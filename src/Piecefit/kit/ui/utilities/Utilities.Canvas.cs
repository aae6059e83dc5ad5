using System.Numerics;
using Engine;
using EngineScreen = Engine.Screen;

namespace Vorn;

public static partial class Utilities
{
    /// <summary>The position of <paramref name="from"/>'s rectangle centre expressed in <paramref name="to"/>'s local coordinates, measured from <paramref name="to"/>'s own rectangle centre.</summary>
    public static Vector2 SwitchToRect(Element from, Element to)
    {
        var fr = from.Rect;
        var screen = from.Position + new Vector2(fr.XMin + fr.Width * from.Pivot.X, fr.YMin + fr.Height * from.Pivot.Y);
        var local = to.ScreenToLocal(screen);
        var tr = to.Rect;
        return local - new Vector2(tr.XMin + tr.Width * to.Pivot.X, tr.YMin + tr.Height * to.Pivot.Y);
    }

    /// <summary>The element itself or its nearest ancestor that carries a canvas, or null.</summary>
    public static Element? GetCanvas(Element? element)
    {
        for (var e = element; e is not null; e = e.Parent)
            if (e.GetComponent<Canvas>() is not null) return e;
        return null;
    }

    /// <summary>The world camera of the canvas above the element: always null, because every canvas is drawn as a screen overlay.</summary>
    public static object? GetCanvasCamera(Element? canvasChild) => null;

    /// <summary>Screen width relative to the 1080-wide design resolution.</summary>
    public static float XScale => EngineScreen.Width / 1080f;

    /// <summary>Screen height relative to the 1920-high design resolution.</summary>
    public static float YScale => EngineScreen.Height / 1920f;

    /// <summary>Position of the first pointer that is down, or zero when none is.</summary>
    public static Vector2 MousePosition
    {
        get
        {
            var down = Input.PointersDown;
            if (down.Count == 0) return Vector2.Zero;
            return down[down.Keys.Min()];
        }
    }

    /// <summary>True when no pointer is down.</summary>
    public static bool MouseNone => Input.TouchCount == 0;

    /// <summary>Replaces the alpha of a drawable's colour.</summary>
    public static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    /// <summary>A texture of the given size filled with one colour, sampled nearest-pixel.</summary>
    public static Texture CreateTexture(int width, int height, Color color)
    {
        var texture = new Texture(width, height) { Filter = FilterMode.Point };
        var pixel = Color32.From(color);
        Array.Fill(texture.Pixels, pixel);
        texture.Apply();
        return texture;
    }

    /// <summary>Destroys the children of <paramref name="parent"/>, last first.</summary>
    public static void DestroyAllChildren(Element parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i));
    }
}
