/*
 * Checks how a VerticalLayoutGroup stacks, sizes and restacks its children, alone and together
 * with ContentSizeFitter, LayoutElement and Text. List() has to run first, since it creates the
 * _list element that Item() adds children to and FromTopLeft() measures against. Layout is then
 * triggered either by Frame(), which covers the automatic rebuild after a change, or by
 * ForceRebuildLayoutImmediate(), which needs no frame. Positions are compared with y growing
 * downwards from the list's upper-left corner.
 */
using System.Numerics;

namespace Engine.Tests.Layout;

public sealed class VerticalLayoutGroupTests : EngineTest
{
    private Element _list = null!;

    private VerticalLayoutGroup List(float width = 300, float height = 500)
    {
        var canvas = PixelCanvas();
        // Pivot and anchors at the upper left keep the top edge in place when the height changes,
        // so the list grows downwards.
        _list = new Element("list", canvas) { SizeDelta = new Vector2(width, height), Pivot = new Vector2(0, 1) };
        _list.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        return _list.AddComponent<VerticalLayoutGroup>();
    }

    /// <summary>
    /// The size given here counts only on an axis the group does not control; on a controlled axis
    /// the group overwrites it.
    /// </summary>
    private Element Item(string name, float w = 100, float h = 40)
    {
        var e = new Element(name, _list) { SizeDelta = new Vector2(w, h) };
        return e;
    }

    /// <summary>The child's rectangle in the list's space, measured from the list's upper-left corner (y down).</summary>
    private Rect FromTopLeft(Element child)
    {
        // Corners run lower-left, upper-left, upper-right, lower-right. Width is therefore corner
        // 2 minus corner 1 in x, and height is corner 1 minus corner 0 in y.
        var c = child.GetWorldCorners();
        var topLeft = _list.LocalToScreen(new Vector2(_list.Rect.XMin, _list.Rect.YMax));
        return new Rect(c[1].X - topLeft.X, topLeft.Y - c[1].Y, c[2].X - c[1].X, c[1].Y - c[0].Y);
    }

    /// <summary>
    /// The list is 300 x 500 with padding 10, 10, 5, 5 and spacing 8, so items are 300 - 20 = 280
    /// wide. Uncontrolled heights use 40 + 8 + 60 = 108. Lower alignment starts at 500 - 5 - 108 =
    /// 387, and middle alignment at 5 + (490 - 108) / 2 = 196. In the last row the second item gets
    /// 70 + 206 = 276 and ends at 495, exactly at the bottom padding.
    /// </summary>
    public static TheoryData<bool, bool, TextAnchor, Rect, Rect> Cases => new()
    {
        // control height, force expand height, alignment -> first and second item from the top-left (y down)
        { false, false, TextAnchor.UpperLeft, new Rect(10, 5, 280, 40), new Rect(10, 53, 280, 60) },
        { false, false, TextAnchor.LowerRight, new Rect(10, 387, 280, 40), new Rect(10, 435, 280, 60) },
        { false, false, TextAnchor.MiddleCenter, new Rect(10, 196, 280, 40), new Rect(10, 244, 280, 60) },
        // controlled without force expand: preferred sizes (0 without layout elements; the second has 70)
        { true, false, TextAnchor.UpperLeft, new Rect(10, 5, 280, 0), new Rect(10, 13, 280, 70) },
        // force expand shares the free height evenly: (500 - 10 - 8 - 70) / 2 = 206 each on top of preferred
        { true, true, TextAnchor.UpperLeft, new Rect(10, 5, 280, 206), new Rect(10, 219, 280, 276) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Children_stack_from_the_top_with_padding_spacing_alignment_and_size_control(bool controlHeight, bool expandHeight,
        TextAnchor alignment, Rect first, Rect second)
    {
        var group = List();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 8;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandHeight = expandHeight;
        var a = Item("a", 100, 40);
        var b = Item("b", 100, 60);
        // Differs from the item's own height of 60 on purpose, so the expected 60 or 70 shows
        // which of the two the group used.
        b.AddComponent<LayoutElement>().PreferredHeight = 70;

        LayoutRebuilder.ForceRebuildLayoutImmediate(_list);

        AssertRect(first, FromTopLeft(a));
        AssertRect(second, FromTopLeft(b));
    }

    [Fact]
    public void Added_activated_and_ignored_children_rebuild_the_list_in_the_next_layout_step()
    {
        var group = List();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        var a = Item("a");
        Frame();
        var b = Item("b");
        Frame();
        // The first item's height of 40 plus the spacing of 10.
        Assert.Equal(50, FromTopLeft(b).Y);

        // An inactive child gives up its slot and its spacing, so b moves up to 0.
        a.SetActive(false);
        Frame();
        Assert.Equal(0, FromTopLeft(b).Y);

        a.SetActive(true);
        // Stacking follows sibling order, so moving a to the end puts b first and a at 50.
        a.SetAsLastSibling();
        Frame();
        Assert.Equal(0, FromTopLeft(b).Y);
        Assert.Equal(50, FromTopLeft(a).Y);

        // An ignored child stays active but takes no slot, so a becomes the first item again.
        b.AddComponent<LayoutElement>().IgnoreLayout = true;
        Frame();
        Assert.Equal(0, FromTopLeft(a).Y);

        // The third value is the top padding. Changing only a property of the group has to trigger
        // a rebuild as well.
        group.Padding = new RectOffset(0, 0, 7, 0);
        Frame();
        Assert.Equal(7, FromTopLeft(a).Y);

        // A resize and a new child in the same frame. The ignored b still counts for nothing, so c
        // follows a directly at 7 + 99 + 10 = 116.
        a.SizeDelta = new Vector2(100, 99);
        var c = Item("c");
        Frame();
        Assert.Equal(7 + 99 + 10, FromTopLeft(c).Y);
    }

    [Fact]
    public void A_content_size_fitter_grows_the_list_to_its_items_and_keeps_its_top_edge()
    {
        var group = List(300, 10);
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(0, 0, 4, 6);
        group.Spacing = 2;
        var fitter = _list.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        // Taken before the items exist, while the list is 10 high, to be compared with the top
        // edge once it has grown to 168.
        var top = _list.GetWorldCorners()[1].Y;
        for (var i = 0; i < 5; i++) Item("item" + i, 100, 30);

        Frame();
        Assert.Equal(4 + 5 * 30 + 4 * 2 + 6, _list.Rect.Height);
        Assert.Equal(top, _list.GetWorldCorners()[1].Y);
        Assert.Equal(300, _list.Rect.Width); // the unconstrained axis stays
    }

    [Fact]
    public void Immediate_rebuild_computes_nested_sizes_bottom_up_before_placing_top_down()
    {
        // An outer list of two inner lists, each sized by its own fitter to its items.
        var outer = List(300, 100);
        outer.ChildControlHeight = false;
        outer.ChildForceExpandHeight = false;
        var outerFitter = _list.AddComponent<ContentSizeFitter>();
        outerFitter.VerticalFit = FitMode.PreferredSize;
        var inners = new List<Element>();
        foreach (var n in new[] { 2, 3 })
        {
            // Starts 1 high, so a height of 40 or 60 afterwards can only come from the inner
            // fitter.
            var inner = new Element("inner" + n, _list) { SizeDelta = new Vector2(300, 1) };
            var g = inner.AddComponent<VerticalLayoutGroup>();
            g.ChildControlHeight = false;
            g.ChildForceExpandHeight = false;
            inner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < n; i++) new Element("leaf", inner) { SizeDelta = new Vector2(50, 20) };
            inners.Add(inner);
        }
        // The outer list's own height needs the inner heights; the inner fitters resize inside the
        // same rebuild, so the outer list must ask its children with ControlChildHeight to read them.
        outer.ChildControlHeight = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(_list);

        // Two and three leaves of 20 each with no spacing give 40 and 60, which add up to the
        // outer 100.
        Assert.Equal(40, inners[0].Rect.Height);
        Assert.Equal(60, inners[1].Rect.Height);
        Assert.Equal(100, _list.Rect.Height);
        // Shows that placing used the rebuilt height of the first inner list; its old height would
        // have put the second one at 1.
        Assert.Equal(40, FromTopLeft(inners[1]).Y);
    }

    [Fact]
    public void Text_preferred_size_follows_its_value()
    {
        var group = List();
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var label = Item("label");
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "one";
        Frame();
        // One line at font size 20 is 20 high, which replaces the item's initial 40. The second
        // line doubles it, with the changed text alone causing the rebuild.
        Assert.Equal(20, label.Rect.Height);
        text.Value = "one\ntwo";
        Frame();
        Assert.Equal(40, label.Rect.Height);
    }

    /// <summary>
    /// Allows 0.01 per component, because the corners go through float transforms and may not come
    /// back exact. The message prints both rectangles, since a bare True check would not show them.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
