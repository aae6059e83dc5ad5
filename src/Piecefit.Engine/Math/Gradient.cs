namespace Engine;

/// <summary>
/// A colour ramp over 0..1 built from colour keys and alpha keys kept apart, so opacity can fade on a
/// different rhythm than hue. Outside the first and last key the end values hold. With no colour keys
/// the colour is white; with no alpha keys the alpha is 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys;
    private GradientAlphaKey[] _alphaKeys;

    /// <summary>A white, opaque gradient.</summary>
    public Gradient()
    {
        _colorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) };
        _alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
    }

    /// <summary>A gradient from the given keys.</summary>
    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        _colorKeys = SortColors(colorKeys);
        _alphaKeys = SortAlphas(alphaKeys);
        Mode = mode;
    }

    /// <summary>Colour keys in time order (a copy).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortColors(value);
    }

    /// <summary>Alpha keys in time order (a copy).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortAlphas(value);
    }

    /// <summary>Blend between keys or hold each key.</summary>
    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>Replaces both key lists.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public static Gradient FromColors(Color start, Color end) => new(
        new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
        new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        time = float.IsNaN(time) ? 0f : Mathf.Clamp01(time);
        var rgb = EvaluateColor(time);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(time));
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            var f = Fraction(keys[i - 1].Time, keys[i].Time, t);
            return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, f);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            return Mathf.LerpUnclamped(keys[i - 1].Alpha, keys[i].Alpha, Fraction(keys[i - 1].Time, keys[i].Time, t));
        }
        return keys[^1].Alpha;
    }

    private static float Fraction(float a, float b, float t) => b <= a ? 1f : (t - a) / (b - a);

    private static GradientColorKey[] SortColors(GradientColorKey[]? keys) =>
        (keys ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.Time).ToArray();

    private static GradientAlphaKey[] SortAlphas(GradientAlphaKey[]? keys) =>
        (keys ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.Time).ToArray();
}
