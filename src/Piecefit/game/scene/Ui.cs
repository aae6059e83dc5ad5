using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>Small builders for the scene's elements: placed boxes, panels, labels, buttons and icons.</summary>
public static class Ui
{
    /// <summary>An element of a fixed size whose centre sits at <paramref name="position"/> from the anchor point.</summary>
    public static Element Place(Element parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = new Element(name, parent);
        e.SetAnchors(anchor, anchor);
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = position;
        e.SizeDelta = size;
        return e;
    }

    /// <summary>An element centred in its parent.</summary>
    public static Element Centre(Element parent, string name, Vector2 position, Vector2 size) =>
        Place(parent, name, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>An element filling its parent, inset by the margins.</summary>
    public static Element Fill(Element parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var e = new Element(name, parent);
        e.Stretch(left, bottom, right, top);
        return e;
    }

    /// <summary>Gives the element a rounded colour fill, optionally with a soft drop shadow.</summary>
    public static Image Paint(Element e, Color color, float radius = 0f, bool shadow = false, bool raycast = false)
    {
        var image = e.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        if (shadow) AddShadow(e);
        return image;
    }

    /// <summary>A soft shadow below the element.</summary>
    public static Shadow AddShadow(Element e, float distance = 12f, float softness = 26f)
    {
        var s = e.AddComponent<Shadow>();
        s.EffectColor = SceneStyle.ShadowColor;
        s.EffectDistance = new Vector2(0, -distance);
        s.Softness = softness;
        return s;
    }

    /// <summary>A text filling <paramref name="e"/>.</summary>
    public static Text Label(Element e, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = e.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Font = bold ? SceneStyle.Bold : SceneStyle.Regular;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A text in a new child element that fills the parent, inset by the margins.</summary>
    public static Text LabelIn(Element parent, string name, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Label(Fill(parent, name, left, bottom, right, top), value, size, color, alignment, bold);

    /// <summary>A rounded, shadowed button with a centred label that clicks with the click sound.</summary>
    public static Button Button(Element parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize, Action onClick)
    {
        var e = Place(parent, name, anchor, position, size);
        Paint(e, color, MathF.Min(SceneStyle.ButtonRadius, size.Y / 2f), shadow: true, raycast: true);
        var button = e.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        e.AddComponent<ButtonSound>().soundId = GameScene.ClickSoundId;
        if (!string.IsNullOrEmpty(label)) LabelIn(e, "label", label, fontSize, SceneStyle.Ink, TextAnchor.MiddleCenter, true);
        return button;
    }

    /// <summary>A coin: a gold disc with a darker rim and a highlight.</summary>
    public static Element Coin(Element parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        var coin = Place(parent, name, anchor, position, new Vector2(diameter, diameter));
        Paint(coin, SceneStyle.GoldDark, diameter / 2f);
        var face = Centre(coin, "face", Vector2.Zero, new Vector2(diameter * 0.78f, diameter * 0.78f));
        Paint(face, SceneStyle.Gold, diameter * 0.39f);
        var shine = Centre(face, "shine", new Vector2(-diameter * 0.12f, diameter * 0.12f), new Vector2(diameter * 0.22f, diameter * 0.22f));
        Paint(shine, new Color(1f, 1f, 1f, 0.55f), diameter * 0.11f);
        return coin;
    }

    /// <summary>A star glyph in the star colour.</summary>
    public static Text StarIcon(Element parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var e = Place(parent, name, anchor, position, new Vector2(size, size));
        return Label(e, "★", size, SceneStyle.Star, TextAnchor.MiddleCenter, true);
    }

    /// <summary>A padlock drawn from rounded boxes: a shackle above a body.</summary>
    public static Element Lock(Element parent, string name, Vector2 anchor, Vector2 position, float size, Color color, Color hole)
    {
        var root = Place(parent, name, anchor, position, new Vector2(size, size));
        var shackle = Centre(root, "shackle", new Vector2(0, size * 0.16f), new Vector2(size * 0.56f, size * 0.6f));
        Paint(shackle, color, size * 0.28f);
        var inner = Centre(shackle, "hole", new Vector2(0, -size * 0.02f), new Vector2(size * 0.3f, size * 0.42f));
        Paint(inner, hole, size * 0.15f);
        var body = Centre(root, "body", new Vector2(0, -size * 0.2f), new Vector2(size * 0.8f, size * 0.56f));
        Paint(body, color, size * 0.12f);
        var keyhole = Centre(body, "keyhole", new Vector2(0, 0), new Vector2(size * 0.12f, size * 0.22f));
        Paint(keyhole, hole, size * 0.06f);
        return root;
    }

    /// <summary>A texture fading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture VerticalGradient(Color top, Color bottom)
    {
        const int h = 256;
        var tex = new Texture(2, h, "vertical_gradient") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
        for (var y = 0; y < h; y++)
        {
            var c = Color.Lerp(bottom, top, y / (h - 1f));
            tex.SetPixel(0, y, c);
            tex.SetPixel(1, y, c);
        }
        tex.Apply();
        return tex;
    }
}
