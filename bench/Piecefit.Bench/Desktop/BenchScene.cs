/*
 * Builds a fixed, deterministic tree of elements that the frame benchmark renders over and over.
 * One static method nests canvas, masked panel and translucent group, then fills the group with a
 * grid whose cell index alone decides each cell's kind, colour and shadow, so every run draws the
 * same content. The benchmark's setup calls it once, after creating the Player and setting
 * TextMetrics.Current, and reports the returned count.
 */
using System.Numerics;
using Engine;

namespace Piecefit.Bench.Desktop;

/// <summary>
/// About 2,000 drawables in the mix a game screen has: solid and rounded images, textured meshes,
/// short texts, some shadows, inside a masked panel and a half-transparent group.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// 40 by 50 gives 2,000 cells; as 40 is a multiple of 10, each kind of cell fills whole
    /// columns.
    /// </summary>
    public const int Columns = 40;
    public const int Rows = 50;

    /// <summary>Builds the scene; returns the number of drawables.</summary>
    public static int Build()
    {
        var root = new Element("Bench");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 1920);
        var panel = new Element("Panel", root);
        panel.Stretch(20, 20, 20, 20);
        panel.AddComponent<Image>().Color = Color.Hex("#20242F");
        panel.AddComponent<RectMask>();
        var group = new Element("Group", panel);
        group.Stretch();
        group.AddComponent<CanvasGroup>().Alpha = 0.9f;

        var texture = new Texture(32, 32, "bench");
        // Checkerboard of 4-pixel squares, shared by all the mesh cells.
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                texture.SetPixel(x, y, ((x / 4 + y / 4) % 2 == 0) ? Color.White : Color.Gray);
        texture.Apply();

        var count = 2; // panel and its background
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var i = r * Columns + c;
                var e = new Element($"Cell{i}", group);
                e.AnchorMin = e.AnchorMax = Vector2.Zero;
                e.Pivot = new Vector2(0.5f, 0.5f);
                // Steps of 26 by 37 around 22 by 30 cells leave gaps of 4 and 7, so neighbours
                // never overlap.
                e.AnchoredPosition = new Vector2(20 + c * 26f, 20 + r * 37f);
                e.SizeDelta = new Vector2(22, 30);
                var colour = new Color((c % 7) / 7f, (r % 5) / 5f, 0.6f);
                switch (i % 10)
                {
                    case 0:
                        var t = e.AddComponent<Text>();
                        t.Value = (i % 100).ToString();
                        t.FontSize = 18;
                        t.Color = Color.White;
                        break;
                    case 3 or 7:
                        var m = e.AddComponent<MeshImage>();
                        // Four triangles fan around the centre vertex, index 4; the corners at ±11
                        // and ±15 match the cell's 22 by 30 size.
                        m.SetTriangles(
                            new[] { new Vector2(-11, -15), new Vector2(11, -15), new Vector2(11, 15), new Vector2(-11, 15), new Vector2(0, 0) },
                            new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector2(0.5f, 0.5f) },
                            new[] { 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4 });
                        m.Texture = texture;
                        m.Color = colour;
                        break;
                    default:
                        var img = e.AddComponent<Image>();
                        img.Color = colour;
                        if (i % 10 == 5) img.CornerRadius = 8;
                        break;
                }
                // Indices 1, 26, 51 and so on end in 1 or 6, so shadows land only on plain images:
                // 80 in all, not added to the count.
                if (i % 25 == 1) e.AddComponent<Shadow>().Softness = 0;
                count++;
            }
        // 2,002 with the present grid.
        return count;
    }
}
