using Engine;
using EColor = Engine.Color;

namespace Vorn.Piecefit;

/// <summary>
/// The board-wide gradient textures of the pieces, one per gradient and fill pattern, shared by every
/// piece image that shows it. A board of twenty pieces uses at most six gradients, so it holds six
/// textures (256 × 256, a quarter of a megabyte each, once in memory and once on the GPU) instead of
/// twenty. A texture is released when its last user gives it back.
/// </summary>
internal static class PieceGradientTextures
{
    private sealed class Shared(Texture texture)
    {
        public Texture Texture { get; } = texture;

        public int Users { get; set; }
    }

    private static readonly Dictionary<(EColor From, EColor To, int Pattern), Shared> ByKey = new();

    // A new world starts with none: textures of the last one are not drawn by the next.
    static PieceGradientTextures() => StaticState.Register(static () => ByKey.Clear());

    /// <summary>Textures held now; for tests.</summary>
    internal static int Count => ByKey.Count;

    /// <summary>
    /// The texture of <paramref name="gradient"/> with <paramref name="pattern"/> marked into it (below 0:
    /// none), made on first use; each call must be matched by one <see cref="Return"/>.
    /// </summary>
    public static Texture Acquire((EColor From, EColor To) gradient, int pattern)
    {
        var key = (gradient.From, gradient.To, pattern < 0 ? -1 : pattern);
        if (!ByKey.TryGetValue(key, out var shared) || shared.Texture.IsReleased)
        {
            shared = new Shared(Make(gradient, key.Item3));
            ByKey[key] = shared;
        }
        shared.Users++;
        return shared.Texture;
    }

    /// <summary>Gives back a texture from <see cref="Acquire"/>; the last user's return releases it. Null does nothing.</summary>
    public static void Return(Texture? texture)
    {
        if (texture is null) return;
        foreach (var (key, shared) in ByKey)
        {
            if (!ReferenceEquals(shared.Texture, texture)) continue;
            if (--shared.Users > 0) return;
            ByKey.Remove(key);
            break;
        }
        // Also a texture of an earlier world, which the reset forgot: nobody else holds it.
        texture.Release();
    }

    // Top-left to bottom-right; with a pattern, its marks darken the texels they cover.
    private static Texture Make((EColor From, EColor To) gradient, int pattern)
    {
        const int width = PolygonImage.gradientWidth, height = PolygonImage.gradientHeight;
        var tex = new Texture(width, height, "piece_gradient")
        {
            Filter = FilterMode.Bilinear,
            Wrap = WrapMode.Clamp,
        };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = EColor.Lerp(gradient.From, gradient.To, ((255 - y) + x) / 510f);
                if (pattern >= 0) c = (c * PiecePatterns.Shade(pattern, x, y)).WithAlpha(1f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
