/*
 * Builds a small element tree, runs layout, and draws the resulting list through SceneRenderer
 * into a RecordingSink, whose vertices are then checked for place, colour, order and scissor.
 * Elements are placed with y up from the bottom of the game area, while recorded vertices are in
 * window pixels with y down. Most tests use Draw(), which takes a new renderer each time; the last
 * one keeps a renderer across many changes to test what it reuses.
 */
using System.Numerics;
using Piecefit.Desktop.Rendering;
using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>The renderer's geometry, colour and clipping, drawn into a recorder (no GPU: white textures only, no text).</summary>
public class SceneRendererTests : IDisposable
{
    // The window is taller than the game area: 120 px bars above and below.
    private static readonly Letterbox Box = Letterbox.Fit(540, 1200, 540, 960);
    private readonly Player _player = new(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly Element _root;

    public SceneRendererTests()
    {
        _root = new Element("Root");
        // The reference size equals the screen size, so one unit is one pixel and the expected
        // numbers need no scaling.
        _root.AddComponent<Canvas>().ReferenceResolution = new Vector2(540, 960);
    }

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Anchors and pivot at zero make x and y the offset of the lower left corner from the parent's
    /// lower left corner.
    /// </summary>
    private static Element Box100(Element parent, string name, float x, float y)
    {
        var e = new Element(name, parent);
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(100, 100);
        return e;
    }

    private List<RecordingSink.V> Draw()
    {
        // Layout must run before the draw list is built, so that the list is made from the
        // elements' current places.
        _player.RunLayout();
        var sink = new RecordingSink();
        new SceneRenderer(new GpuTextures(), null).Draw(DrawList.Build(), Box, sink);
        return sink.Vertices;
    }

    [Fact]
    public void A_quad_lands_in_the_window_with_y_flipped_below_the_top_bar()
    {
        Box100(_root, "Quad", 10, 20).AddComponent<Image>().Color = Color.Red;
        var v = Draw();
        // One quad is two triangles, six vertices.
        Assert.Equal(6, v.Count);
        // Screen y 20..120 from the bottom of a 960 area whose top is at window y 120.
        Assert.Equal(10f, v.Min(p => p.X));
        Assert.Equal(110f, v.Max(p => p.X));
        // The quad's upper edge at screen y 120 becomes window y 120 + 960 - 120 = 960, and its
        // lower edge 1060.
        Assert.Equal(120f + 960 - 120, v.Min(p => p.Y));
        Assert.Equal(120f + 960 - 20, v.Max(p => p.Y));
        Assert.All(v, p => Assert.Equal(new Color32(255, 0, 0, 255), p.Color));
        Assert.All(v, p => Assert.Equal((0, 120, 540, 960), p.Scissor));
    }

    [Fact]
    public void Colour_is_multiplied_by_the_state_tint_and_the_groups_alpha()
    {
        var outer = Box100(_root, "Outer", 0, 0);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box100(outer, "Inner", 0, 0);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        image.StateTint = new Color(0.5f, 1f, 1f);
        var v = Draw();
        // Red is 1 × 0.5 × 255 = 127.5, rounded to 128, and alpha is 0.2 × 255 = 51. Both groups
        // count, as their alphas multiply down the tree.
        Assert.All(v, p => Assert.Equal(new Color32(128, 255, 255, 51), p.Color)); // alpha 0.8 × 0.25
    }

    [Fact]
    public void Siblings_draw_in_order_and_a_mask_scissors_its_descendants_only()
    {
        var masked = Box100(_root, "Masked", 50, 50);
        masked.AddComponent<Image>().Color = Color.Blue;
        masked.AddComponent<RectMask>();
        // Placed inside its parent, the child covers screen 100 to 200, so only its lower left
        // quarter lies within the mask.
        var child = Box100(masked, "Child", 50, 50);
        child.AddComponent<Image>().Color = Color.Green;
        Box100(_root, "After", 300, 300).AddComponent<Image>().Color = Color.Red;

        var v = Draw();
        // Three quads of six vertices: the masked child still sends all of its own, and the
        // scissor does the cutting.
        Assert.Equal(18, v.Count);
        Assert.All(v.Take(6), p => Assert.Equal(new Color32(0, 0, 255, 255), p.Color));
        Assert.All(v.Skip(6).Take(6), p => Assert.Equal(new Color32(0, 255, 0, 255), p.Color));
        Assert.All(v.Skip(12), p => Assert.Equal(new Color32(255, 0, 0, 255), p.Color));
        // The masked element's own image is drawn under the whole area's scissor, not its own.
        Assert.Equal((0, 120, 540, 960), v[0].Scissor);
        // The child is cut to the mask's rectangle: screen 50..150 on both axes.
        Assert.Equal((50, 120 + 960 - 150, 100, 100), v[6].Scissor);
        // The sibling after the mask must get the full scissor back.
        Assert.Equal((0, 120, 540, 960), v[12].Scissor);
    }

    [Fact]
    public void A_shadow_draws_before_its_graphic_offset_and_in_its_colour()
    {
        var e = Box100(_root, "Card", 100, 100);
        e.AddComponent<Image>().Color = Color.White;
        var s = e.AddComponent<Shadow>();
        s.EffectColor = new Color(0, 0, 0, 0.5f);
        s.EffectDistance = new Vector2(10, -10);
        // Without softness the shadow's edges lie exactly at the offset, so the minimums below can
        // be compared as exact numbers.
        s.Softness = 0;

        var v = Draw();
        // The shadow is black and the card white, so the red channel tells where one ends and the
        // other begins.
        var shadow = v.TakeWhile(p => p.Color.R == 0).ToList();
        Assert.NotEmpty(shadow);
        Assert.All(shadow, p => Assert.Equal(128, p.Color.A));
        Assert.Equal(110f, shadow.Min(p => p.X));                 // moved right by 10
        // The card's top at screen y 200 drops to 190, which is window y 890.
        Assert.Equal(120f + 960 - 190, shadow.Min(p => p.Y));     // and down by 10
        var card = v.Skip(shadow.Count).ToList();
        Assert.Equal(6, card.Count);
        Assert.All(card, p => Assert.Equal(new Color32(255, 255, 255, 255), p.Color));
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_is_skipped_not_fatal()
    {
        var e = Box100(_root, "Broken", 0, 0);
        // Index 7 points past three vertices. The six vertices expected below are those of the
        // second element, so the rest of the frame is still drawn.
        e.AddComponent<MeshImage>().SetTriangles(new[] { Vector2.Zero, Vector2.One, Vector2.UnitX }, new Vector2[3], new[] { 0, 1, 7 });
        Box100(_root, "Fine", 0, 0).AddComponent<Image>();
        Assert.Equal(6, Draw().Count);
    }

    [Fact]
    public void Invisible_groups_draw_nothing()
    {
        var e = Box100(_root, "Hidden", 0, 0);
        // The image itself is opaque by default in this setup; the group's zero alone must keep it
        // from sending vertices.
        e.AddComponent<CanvasGroup>().Alpha = 0f;
        e.AddComponent<Image>();
        Assert.Empty(Draw());
    }

    [Fact]
    public void Kept_vertices_follow_every_change_and_match_what_a_fresh_renderer_draws()
    {
        // The renderer hands on the vertices it made last frame while nothing they came from changed;
        // after each change below it must draw exactly what a renderer that keeps nothing draws.
        var group = Box100(_root, "Group", 0, 0);
        var alpha = group.AddComponent<CanvasGroup>();
        var card = Box100(group, "Card", 10, 20);
        var image = card.AddComponent<Image>();
        var soft = card.AddComponent<Shadow>();
        var blob = Box100(group, "Blob", 200, 300);
        var mesh = blob.AddComponent<MeshImage>();
        mesh.SetTriangles(new[] { Vector2.Zero, new Vector2(80, 0), new Vector2(40, 70) }, new Vector2[3], new[] { 0, 1, 2 });
        var blur = blob.AddComponent<Shadow>();
        blur.Softness = 4;
        // This one renderer lives through the whole test, so it can carry vertices from one step
        // to the next.
        var kept = new SceneRenderer(new GpuTextures(), null);

        // Changes build on each other in this order. The first "nothing" fills what the renderer
        // keeps, and the second is the first chance to reuse it.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("nothing, again", () => { }),
            ("colour", () => image.Color = Color.Red),
            ("press tint", () => image.StateTint = new Color(0.5f, 0.5f, 0.5f)),
            ("position", () => card.AnchoredPosition += new Vector2(3.5f, -2)),
            ("parent scale", () => group.LocalScale = new Vector2(1.2f, 1.2f)),
            ("group alpha", () => alpha.Alpha = 0.4f),
            ("corner radius", () => image.CornerRadius = 12),
            ("shadow softness", () => soft.Softness = 2),
            ("shadow offset", () => soft.EffectDistance = new Vector2(4, -4)),
            ("shadow colour", () => soft.EffectColor = new Color(0.2f, 0, 0, 0.6f)),
            ("mesh triangles", () => mesh.SetTriangles(new[] { Vector2.Zero, new Vector2(50, 10), new Vector2(10, 50) }, new Vector2[3], new[] { 0, 1, 2 })),
            ("blur softness", () => blur.Softness = 9),
            ("size", () => blob.SizeDelta = new Vector2(140, 60)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            _player.RunLayout();
            // Both renderers get the same list and letterbox, so any difference comes from what
            // the kept one held on to.
            var items = DrawList.Build();
            var fresh = new RecordingSink();
            new SceneRenderer(new GpuTextures(), null).Draw(items, Box, fresh);
            var again = new RecordingSink();
            kept.Draw(items, Box, again);
            Assert.True(fresh.Vertices.SequenceEqual(again.Vertices), $"after a change of {what} the kept vertices are stale");
        }

        // Another letterbox (the window resized) moves every kept vertex too.
        var other = Letterbox.Fit(700, 1000, 540, 960);
        var resized = new RecordingSink();
        // No element changed since the last step, so only the new letterbox can tell the renderer
        // that its vertices no longer fit. This window has another scale as well as other bars.
        kept.Draw(DrawList.Build(), other, resized);
        var expected = new RecordingSink();
        new SceneRenderer(new GpuTextures(), null).Draw(DrawList.Build(), other, expected);
        Assert.Equal(expected.Vertices, resized.Vertices);
    }
}
