/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into
 * rectangles and corners, and the conversions between local, world and screen positions. The
 * layout tests place a child in a plain 400 x 200 parent, so expected values can be worked out by
 * hand. The transform tests start from PixelCanvas, where canvas units are pixels. Results that
 * pass through rotation or inexact fractions are compared with AssertNear, the others exactly. The
 * last test covers the order of siblings.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class RectTests : EngineTest
{
    private Element Parent()
    {
        // A 400 x 200 parent with its pivot at its lower-left corner, at the world origin.
        var p = new Element("parent") { Pivot = Vector2.Zero, SizeDelta = new Vector2(400, 200) };
        p.SetAnchors(Vector2.Zero, Vector2.Zero);
        return p;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, the local rect starts at minus pivot times size, and
    /// the pivot lies at the anchor minimum plus pivot times span plus anchoredPosition. In the
    /// last row the anchors span 200 x 100 from (100, 0), so the size is 210 x 100 and the pivot
    /// lands at (100 + 3, 0 + 4) = (103, 4).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local rect, pivot position in the parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(-50, -25, 100, 50), new(200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(0, 0, 100, 50), new(10, 20) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new Rect(-100, -50, 100, 50), new(390, 180) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(-200, -100, 400, 200), new(200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(-190, -80, 380, 160), new(200, 100) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 30), new Rect(-200, -30, 400, 30), new(200, 195) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), new(3, 4), new(10, 0), new Rect(0, 0, 210, 100), new(103, 4) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rectangle_follows_anchors_pivot_position_and_size_delta(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocalPosition)
    {
        var child = new Element("child", Parent());
        child.SetAnchors(anchorMin, anchorMax);
        child.Pivot = pivot;
        child.AnchoredPosition = anchoredPosition;
        child.SizeDelta = sizeDelta;
        Assert.Equal(expectedRect, child.Rect);
        // The parent's pivot is its lower-left corner, so a distance from that pivot equals a
        // distance from that corner, and the table can use plain parent coordinates.
        Assert.Equal(expectedLocalPosition, child.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.7f, 0f, 1f)]
    [InlineData(1f, 0f, 0.3f, 0.9f)]
    public void Offsets_set_the_corners_relative_to_the_anchors_whatever_the_pivot(float ax, float ay, float px, float py)
    {
        var child = new Element("child", Parent());
        // The anchors meet horizontally and lie a quarter of the parent's height apart, which is
        // 50 of its 200 units.
        child.SetAnchors(new Vector2(ax, ay), new Vector2(ax, ay) + new Vector2(0, 0.25f));
        child.Pivot = new Vector2(px, py);
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(30, -5);
        // Read back only after both are set, so a setter that disturbed the other corner would be
        // caught.
        AssertNear(new Vector2(10, 5), child.OffsetMin);
        AssertNear(new Vector2(30, -5), child.OffsetMax);

        var anchorMinPoint = new Vector2(400 * ax, 200 * ay);
        var corners = child.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right. In the first row they are (10,
        // 5) and (0 + 30, 50 - 5) = (30, 45). The pivot has no part in either sum, which is the
        // point of varying it.
        AssertNear(anchorMinPoint + new Vector2(10, 5), corners[0]);
        AssertNear(anchorMinPoint + new Vector2(0, 50) + new Vector2(30, -5), corners[2]);
    }

    [Fact]
    public void Size_with_current_anchors_subtracts_what_the_anchors_span()
    {
        var child = new Element("child", Parent());
        child.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        child.SetSizeWithCurrentAnchors(0, 300);
        child.SetSizeWithCurrentAnchors(1, 50);
        // The anchors span 200 x 200 of the parent. Axis 0 is the width and axis 1 the height, so
        // the deltas are 300 - 200 = 100 and 50 - 200 = -150.
        Assert.Equal(new Vector2(100, -150), child.SizeDelta);
        Assert.Equal(new Vector2(300, 50), child.Rect.Size);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 0.5f, 30f)]
    [InlineData(0.75f, 0.75f, -90f)]
    [InlineData(1.5f, 3f, 200f)]
    public void Screen_to_local_and_back_round_trips_under_scale_and_rotation(float sx, float sy, float degrees)
    {
        var root = PixelCanvas();
        var mid = new Element("mid", root) { LocalScale = new Vector2(sx, sy), LocalRotation = degrees, AnchoredPosition = new(40, -30) };
        var leaf = new Element("leaf", mid) { LocalScale = new Vector2(1.25f, 0.8f), LocalRotation = 17, Pivot = new(0.2f, 0.9f), AnchoredPosition = new(12, 7) };

        foreach (var screen in new[] { new Vector2(540, 960), new Vector2(0, 0), new Vector2(1000, 123) })
        {
            var local = leaf.ScreenToLocal(screen);
            // A round trip alone would also pass if both directions ignored the transform in the
            // same way, so the length and direction of an axis are checked separately below.
            AssertNear(screen, leaf.LocalToScreen(local));
        }

        // The local axes really are scaled and rotated: one local unit along x covers the product of scales.
        var origin = leaf.LocalToScreen(Vector2.Zero);
        // Subtracting the mapped origin removes the translation and leaves only scale and
        // rotation.
        var unitX = leaf.LocalToScreen(Vector2.UnitX) - origin;
        var expectedAngle = (degrees + 17) * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(expectedAngle), MathF.Sin(expectedAngle));
        // Angles add up and scales multiply only if the middle element scales evenly. An uneven
        // scale bends the leaf's turned axis away from the summed angle, so those rows check the
        // round trip alone. For scale 0.75 at -90 degrees the axis has length 0.9375 and points to
        // -73 degrees.
        if (sx == sy) AssertNear(direction * sx * 1.25f, unitX);
    }

    [Fact]
    public void A_point_inside_a_rotated_element_hits_it_and_its_unrotated_corner_does_not()
    {
        var root = PixelCanvas();
        var e = new Element("diamond", root) { SizeDelta = new(100, 100), LocalRotation = 45 };
        var center = e.LocalToScreen(Vector2.Zero);
        // Turned by 45 degrees, the square holds the points where |x| + |y| is at most 70.7. This
        // point gives 60 and lies inside, while (48, 48) gives 96 and lies outside.
        Assert.True(e.ContainsScreenPoint(center + new Vector2(0, 60))); // within the half-diagonal of 70.7
        Assert.False(e.ContainsScreenPoint(center + new Vector2(48, 48))); // a corner of the unrotated square
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position_through_the_parents_transform()
    {
        var root = PixelCanvas();
        var parent = new Element("parent", root) { LocalScale = new(2, 2), LocalRotation = 90 };
        var child = new Element("child", parent);
        // The parent doubles lengths and turns them by 90 degrees, so the setter has to undo both
        // for the same point to be read back.
        child.Position = new Vector2(100, 200);
        AssertNear(new Vector2(100, 200), child.Position);
    }

    [Fact]
    public void Sibling_order_moves_and_clamps()
    {
        var p = new Element("p");
        var a = new Element("a", p);
        var b = new Element("b", p);
        var c = new Element("c", p);
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, p.Children);
        a.SetAsFirstSibling();
        c.SetSiblingIndex(1);
        // The order went from b, c, a to a, b, c, and then c moved to index 1.
        Assert.Equal(new[] { a, c, b }, p.Children);
        // An index outside the list is clamped: -5 gives the first place, and 99 gives the last of
        // three, index 2.
        b.SetSiblingIndex(-5);
        Assert.Equal(0, b.GetSiblingIndex());
        b.SetSiblingIndex(99);
        Assert.Equal(2, b.GetSiblingIndex());
    }

    /// <summary>
    /// Compares the distance between the points, not each coordinate. A NaN makes the comparison
    /// false, so it fails the test as well.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
