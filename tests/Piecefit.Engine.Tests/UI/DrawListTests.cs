/*
 * Checks what the UI layer hands over for drawing: the ordered items that DrawList.Build makes
 * from the element tree, and the meshes that Image and MeshImage return. Each test builds a small
 * tree under its own pixel canvas, sets component properties and reads the outcome back directly,
 * without stepping a frame itself.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class DrawListTests : EngineTest
{
    [Fact]
    public void Items_come_in_sibling_order_with_group_alpha_multiplied_clip_and_shadow()
    {
        var canvas = PixelCanvas();
        var panel = Box("panel", canvas, 0, 0, 200, 200);
        var outer = panel.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        panel.AddComponent<RectMask>();
        var card = Box("card", panel, 10, 10, 50, 50);
        card.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var shadow = card.AddComponent<Shadow>();
        var hidden = Box("hidden", panel, 0, 0, 10, 10);
        // An inactive element must yield no item, so the expected names go straight from card to
        // top.
        hidden.SetActive(false);
        var top = Box("top", canvas, 0, 0, 10, 10);

        var items = DrawList.Build();
        Assert.Equal(new[] { "panel", "card", "top" }, items.Select(i => i.Graphic.Element.Name));
        Assert.Equal(0.5f, items[0].GroupAlpha);
        // The mask clips what lies below it and not its own element, so panel has no clip while
        // card gets panel's rectangle.
        Assert.Null(items[0].Clip);
        // Alphas multiply down the tree: 0.5 from panel times 0.5 from card gives 0.25. The top
        // element lies outside both groups and stays at 1.
        Assert.Equal(0.25f, items[1].GroupAlpha);
        Assert.Equal(new Rect(0, 0, 200, 200), items[1].Clip);
        Assert.Same(shadow, items[1].Shadow);
        Assert.Equal(1f, items[2].GroupAlpha);
    }

    [Fact]
    public void An_image_is_a_quad_in_local_space_that_a_partial_fill_shortens()
    {
        var canvas = PixelCanvas();
        var e = new Element("bar", canvas) { SizeDelta = new Vector2(100, 20) };
        var image = e.AddComponent<Image>();
        image.Color = Color.Green;
        var mesh = image.GetMesh();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Indices.Count);
        // Positions are relative to the centre, so 100 by 20 runs from -50 to 50 and from -10 to
        // 10. Vertices 0 and 2 must be opposite corners.
        Assert.Equal(new Vector2(-50, -10), mesh.Positions[0]);
        Assert.Equal(new Vector2(50, 10), mesh.Positions[2]);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Green, c));

        image.FillAmount = 0.25f;
        // A quarter of the width 100 is 25, so the right edge moves to -50 + 25 = -25.
        Assert.Equal(-25f, image.GetMesh().Positions.Max(p => p.X));
        image.FillAmount = 0;
        Assert.Equal(0, image.GetMesh().VertexCount);
    }

    [Fact]
    public void A_rounded_image_stays_inside_its_rectangle_and_keeps_texture_coordinates_in_range()
    {
        var canvas = PixelCanvas();
        var e = new Element("card", canvas) { SizeDelta = new Vector2(100, 60) };
        var image = e.AddComponent<Image>();
        image.CornerRadius = 20;
        var mesh = image.GetMesh();
        Assert.True(mesh.VertexCount > 8);
        // The limits are half of 100 and half of 60, with a little room for float rounding.
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 50.001f && MathF.Abs(p.Y) <= 30.001f));
        Assert.All(mesh.Uvs, uv => Assert.InRange(uv.X, -0.0001f, 1.0001f));
        // The corner itself is cut off: no vertex sits at the rectangle's corner.
        Assert.DoesNotContain(mesh.Positions, p => Vector2.Distance(p, new Vector2(50, 30)) < 1f);
    }

    [Fact]
    public void A_mesh_image_draws_the_triangles_given_and_rejects_mismatched_data()
    {
        var canvas = PixelCanvas();
        var mi = new Element("piece", canvas).AddComponent<MeshImage>();
        var tex = new Texture(2, 2, "gradient");
        mi.Texture = tex;
        mi.SetTriangles(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, new[] { 0, 1, 2 });
        Assert.Equal(3, mi.GetMesh().VertexCount);
        Assert.Same(tex, mi.MainTexture);
        // Once released, the texture is still assigned, but MainTexture has to fall back to the
        // shared white one.
        tex.Release();
        Assert.Same(Texture.White, mi.MainTexture);
        // The first call has a position without a texture coordinate; the second has two indices,
        // which make no whole triangle.
        Assert.Throws<ArgumentException>(() => mi.SetTriangles(new[] { Vector2.Zero }, Array.Empty<Vector2>(), Array.Empty<int>()));
        Assert.Throws<ArgumentException>(() => mi.SetTriangles(new[] { Vector2.Zero }, new[] { Vector2.Zero }, new[] { 0, 0 }));
    }
}
