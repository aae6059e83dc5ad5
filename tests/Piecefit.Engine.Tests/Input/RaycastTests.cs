/*
 * Checks which graphic lies under a screen point when several overlap. The tests place boxes on a
 * pixel canvas and query Raycaster directly, so no frame has to run between a change and its
 * check. HitName reduces a hit to the name of its element, or null for a miss. The cases cover
 * draw order, visibility groups, switched-off graphics, masks and the sort order of canvases.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class RaycastTests : EngineTest
{
    private static string? HitName(Vector2 p) => Raycaster.Raycast(p)?.Graphic.Element.Name;

    [Fact]
    public void The_last_drawn_graphic_is_hit_first_and_all_hits_come_top_most_first()
    {
        var canvas = PixelCanvas();
        var back = Box("back", canvas, 0, 0, 200, 200);
        Box("front", canvas, 50, 50, 100, 100);
        Box("child of back", back, 0, 0, 60, 60);

        Assert.Equal("front", HitName(new Vector2(75, 75)));
        // Inside both back and its child but outside front, which starts at 50. The child wins
        // over its parent.
        Assert.Equal("child of back", HitName(new Vector2(10, 10)));
        // Inside front and back but beyond the child, which ends at 60, so exactly two hits are
        // expected.
        Assert.Equal(new[] { "front", "back" }, Raycaster.RaycastAll(new Vector2(100, 100)).Select(h => h.Graphic.Element.Name));
        Assert.Null(HitName(new Vector2(500, 500)));
    }

    /// <summary>
    /// The overlay is hit only if its own group blocks raycasts and the parent group either blocks
    /// too or is ignored. The last two rows differ only in ignoring the parent, and that alone
    /// turns the hit from the button below to the overlay.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Groups => new()
    {
        // group blocks raycasts, group ignores parent groups, parent group blocks, expected hit
        { true, false, true, "overlay" },
        { false, false, true, "button below" },
        { true, false, false, "button below" },
        { true, true, false, "overlay" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Visibility_groups_that_do_not_block_let_touches_pass_to_what_lies_beneath(bool blocks, bool ignoreParents, bool parentBlocks, string expected)
    {
        var canvas = PixelCanvas();
        Box("button below", canvas, 0, 0, 100, 100);
        // Has no graphic of its own, so it cannot be hit and only contributes its group.
        var holder = new Element("holder", canvas);
        holder.Stretch();
        holder.AddComponent<CanvasGroup>().BlocksRaycasts = parentBlocks;
        var overlay = Box("overlay", holder, 0, 0, 100, 100);
        var group = overlay.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.IgnoreParentGroups = ignoreParents;

        Assert.Equal(expected, HitName(new Vector2(50, 50)));
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_disabled_or_inactive_are_not_hit()
    {
        var canvas = PixelCanvas();
        Box("below", canvas, 0, 0, 100, 100);
        var a = Box("no target", canvas, 0, 0, 100, 100);
        // Three boxes lie over below, and each is ruled out by a different switch: the raycast
        // target, the component or the element.
        a.GetComponent<Image>()!.RaycastTarget = false;
        var b = Box("disabled", canvas, 0, 0, 100, 100);
        b.GetComponent<Image>()!.Enabled = false;
        var c = Box("inactive", canvas, 0, 0, 100, 100);
        c.SetActive(false);
        Assert.Equal("below", HitName(new Vector2(50, 50)));
    }

    [Fact]
    public void A_rect_mask_clips_hits_of_its_descendants_to_its_rectangle()
    {
        var canvas = PixelCanvas();
        Box("behind", canvas, 0, 0, 400, 400);
        var mask = Box("mask", canvas, 0, 0, 100, 100);
        mask.AddComponent<RectMask>();
        // Three times as wide and high as its mask, so there are points inside inner that the mask
        // cuts off.
        var inner = Box("inner", mask, 0, 0, 300, 300);

        Assert.Equal("inner", HitName(new Vector2(50, 50)));
        Assert.Equal("behind", HitName(new Vector2(200, 200))); // inner extends there but is clipped
        // The draw item of inner carries the mask's 100 x 100 rectangle as its clip, not its own
        // 300 x 300. Single also fails if inner is listed more than once or not at all.
        Assert.Equal(new Rect(0, 0, 100, 100), DrawList.Build().Single(i => i.Graphic.Element == inner).Clip);
    }

    [Fact]
    public void Canvases_with_a_higher_sort_order_lie_on_top_whatever_their_creation_order()
    {
        var top = PixelCanvas("top canvas");
        top.GetComponent<Canvas>()!.SortOrder = 10;
        Box("on top", top, 0, 0, 100, 100);
        var bottom = PixelCanvas("bottom canvas");
        Box("below", bottom, 0, 0, 100, 100);
        Assert.Equal("on top", HitName(new Vector2(50, 50)));
        // Takes effect at the next raycast. The bottom canvas keeps its default order, which lies
        // between -1 and 10, so the two canvases change places.
        top.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("below", HitName(new Vector2(50, 50)));
    }
}
