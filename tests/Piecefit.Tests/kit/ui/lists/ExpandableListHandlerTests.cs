/*
 * Checks how ExpandableListHandler grows and shrinks one item of a recycled list while keeping it
 * centred in the viewport. The tests use a 1000-high view over 100-high items, scroll with
 * ScrollTo, expand or collapse through an item or the list, and call Settle to step past the
 * animation. Flags, the expanded index and the scroll target change at once, while heights and the
 * Collapsed callback follow over the next frames. An item that leaves the view gives its copy
 * back, but its placeholder stays and holds the space.
 */
namespace Piecefit.Tests.Kit.UI.Lists;

public class ExpandableListHandlerTests
{
    /// <summary>
    /// This is added to the normal height, so an expanded item measures 100 + 300 = 400.
    /// </summary>
    private const float Extra = 300f;

    [Fact]
    public void ExpandingGrowsTheItemWhileTheLayoutAndTheVisibleRunFollowEveryFrame()
    {
        using var f = new ExpandableListFixture(50);
        // Items 5 to 14 now fill the view. ItemAt needs a shown item, because an empty placeholder
        // has no child to return.
        f.ScrollTo(500);
        var item = f.ItemAt(10);
        // Item 10 starts at 1000 and will be 400 high, so its final centre is 1200 and the scroll
        // goes to 1200 - 500 = 700.
        item.Expand(Extra);

        // Centred for the final height at once; the height itself starts from where it was.
        Assert.Equal(700f, f.ScrollY);
        Assert.Equal(100f, f.HeightOf(10));
        Assert.True(item.IsExpanded);
        Assert.Equal(10, f.List.expandedItemIndex);
        Assert.True(f.List.IsExpandingOrCollapsing);
        Assert.False(f.Scroll.ScrollEnabled);
        Assert.Equal(1, f.Scroll.Stops);

        f.Player.Step(ExpandableListFixture.Frame);
        Assert.InRange(f.HeightOf(10), 101f, 399f);
        // A linear run would stand at 200 after a third of the time, so the bound of 250 rules
        // that out.
        Assert.True(f.HeightOf(10) > 100f + Extra / 2f, "ease-out covers most of the way in the first third");
        // The next item must touch the growing one in mid-animation too, which holds only if the
        // layout is rebuilt as the height changes.
        Assert.Equal(f.TopInView(10) + f.HeightOf(10), f.TopInView(11), 3);
        Assert.Equal(1, f.RoutineHosts);

        f.Settle();
        Assert.Equal(400f, f.HeightOf(10));
        Assert.Equal(500f, f.CentreInView(10), 3);
        Assert.Equal(f.TopInView(10) + 400f, f.TopInView(11), 3);
        // The second argument of Range is a count, so this means items 7 to 13. Item 14 starts at
        // 1700, exactly on the lower edge, and is not shown.
        Assert.Equal(Enumerable.Range(7, 7), f.Shown());
        Assert.Equal((7, 13), (f.List.topItemIndex, f.List.bottomItemIndex));
        Assert.False(f.List.IsExpandingOrCollapsing);
        Assert.True(f.Scroll.ScrollEnabled);
        Assert.Equal(0, f.RoutineHosts);
    }

    /// <summary>
    /// Centring item 0 would need a scroll of -300, which stops at 0. Item 49 would need 4600, but
    /// the content is 5300 high and the scroll ends at 4300. Five items make only 800, less than
    /// the view, so nothing scrolls.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0f, 0, 6)]
    [InlineData(50, 10, 700f, 7, 13)]
    [InlineData(50, 49, 4300f, 43, 49)]
    [InlineData(5, 2, 0f, 0, 4)]
    public void TheScrollCentresTheExpandedItemWithinTheScrollRange(int count, int index, float scroll, int first, int last)
    {
        using var f = new ExpandableListFixture(count);
        // Expanding by index does not need the item to be in view: at scroll 0, items 10 and 49
        // have no copy yet.
        f.List.ExpandListItem(index, Extra);
        f.Settle();
        Assert.Equal(scroll, f.ScrollY);
        Assert.Equal(400f, f.HeightOf(index));
        Assert.Equal(Enumerable.Range(first, last - first + 1), f.Shown());
    }

    [Fact]
    public void OnlyOneItemIsExpandedAndRequestsDuringAnAnimationAreIgnored()
    {
        using var f = new ExpandableListFixture(50);
        f.ScrollTo(500);
        var first = f.ItemAt(10);
        first.Expand(Extra);
        // This request and the collapse below arrive while item 10 is still growing. They are
        // dropped, not queued, as the heights after settling show.
        f.ItemAt(12).Expand(Extra);
        first.Collapse();
        Assert.Equal(10, f.List.expandedItemIndex);
        f.Settle();
        Assert.Equal(100f, f.HeightOf(12));
        Assert.True(first.IsExpanded);

        var second = f.ItemAt(12);
        // Expanding a second item collapses the first in the same animation. The target uses the
        // final layout, 1200 + 200 - 500 = 900, not the 1200 that item 10's present height would
        // give.
        second.Expand(Extra);
        Assert.False(first.IsExpanded);
        Assert.True(second.IsExpanded);
        Assert.Equal(12, f.List.expandedItemIndex);
        // IsExpanded turns false at once, but Collapsed is called only when the shrinking ends.
        Assert.Equal(0, first.Collapses);
        f.Settle();
        Assert.Equal(1, first.Collapses);
        Assert.Equal(0, second.Collapses);
        Assert.Equal((100f, 400f), (f.HeightOf(10), f.HeightOf(12)));
        // Centred in the layout left once the item above has shrunk back.
        Assert.Equal(500f, f.CentreInView(12), 3);
        Assert.True(f.Scroll.ScrollEnabled);
    }

    [Fact]
    public void CollapsingShrinksTheItemKeepsItCentredAndReportsWhenDone()
    {
        using var f = new ExpandableListFixture(50);
        f.ScrollTo(500);
        var item = f.ItemAt(10);
        item.Expand(Extra);
        f.Settle();
        // A collapse request from an item that is not the expanded one has no effect.
        f.ItemAt(11).Collapse();
        Assert.Equal(10, f.List.expandedItemIndex);

        item.Collapse();
        Assert.Equal(-1, f.List.expandedItemIndex);
        Assert.False(item.IsExpanded);
        Assert.False(f.Scroll.ScrollEnabled);
        Assert.Equal(0, item.Collapses);
        f.Settle();
        Assert.Equal(1, item.Collapses);
        Assert.Equal(100f, f.HeightOf(10));
        // Back at 100 high, item 10 has its centre at 1050, so the scroll ends at 550 and cuts
        // through items 5 and 15, which both count as shown.
        Assert.Equal(550f, f.ScrollY);
        Assert.Equal(Enumerable.Range(5, 11), f.Shown());
        Assert.True(f.Scroll.ScrollEnabled);
        Assert.Equal(0, f.RoutineHosts);
    }

    [Fact]
    public void AnExpandedItemScrolledAwayKeepsItsSpaceAndComesBackExpanded()
    {
        using var f = new ExpandableListFixture(50);
        f.ScrollTo(500);
        var first = f.ItemAt(10);
        first.Expand(Extra);
        f.Settle();
        var removals = first.Removals;

        f.ScrollTo(3000);
        Assert.Equal(0, f.List.listItemPlaceholders[10].ChildCount);
        Assert.Equal(removals + 1, first.Removals);
        Assert.Equal(400f, f.HeightOf(10));
        // Item 10 still takes up 400, so item 27 starts at 2700 + 300 = 3000.
        Assert.Equal(Enumerable.Range(27, 10), f.Shown());

        f.ScrollTo(800);
        Assert.Equal(800f, f.ScrollY);
        Assert.Equal(Enumerable.Range(8, 7), f.Shown());
        // The copy may be a different one from the pool, so the expanded state has to come from
        // the list and not from the item.
        var back = f.ItemAt(10);
        Assert.True(back.IsExpanded);
        Assert.Equal((10, true), back.Setups[^1]);
        Assert.Equal(400f, f.HeightOf(10));

        f.List.Refresh();
        Assert.All(f.Shown(), i => Assert.Equal((i, i == 10), f.ItemAt(i).Setups[^1]));
        Assert.Equal(f.Created, f.Copies.Count());
        // Initialize runs once per copy, while Setup runs again whenever a copy is bound to data.
        Assert.All(f.Copies, c => Assert.Equal(1, c.Inits));
    }

    [Fact]
    public void ResetCollapsesAndAStaleHeightAboveTheViewIsAbsorbedWithoutAJump()
    {
        using var f = new ExpandableListFixture(50);
        f.ScrollTo(500);
        f.ItemAt(10).Expand(Extra);
        f.Settle();

        // At scroll 0 item 10 lies just below the view, so its placeholder keeps the height of 400
        // although nothing is expanded any more.
        f.List.Reset();
        Assert.Equal(0f, f.ScrollY);
        Assert.Equal(-1, f.List.expandedItemIndex);
        Assert.Equal(Enumerable.Range(0, 10), f.Shown());

        // Fling past item 10, then come back up to where its tall placeholder starts in view.
        f.ScrollTo(3000);
        f.ScrollTo(900);
        var topOfNext = f.TopInView(11);
        Assert.Equal(500f, topOfNext, 3);
        Assert.Equal(100f, f.HeightOf(10));
        Assert.Equal((10, false), f.ItemAt(10).Setups[^1]);
        Assert.False(f.ItemAt(10).IsExpanded);
        // Item 11 began at 1400, which is 500 below the top of the view. Shrinking item 10 by 300
        // moves it to 1100, so the scroll drops from 900 to 600 to hold it still.
        Assert.Equal(600f, f.ScrollY);
        Assert.Equal(Enumerable.Range(6, 10), f.Shown());
    }

    [Fact]
    public void AnEmptyListShowsNothingAndIgnoresExpandRequests()
    {
        using var f = new ExpandableListFixture(0);
        Assert.Empty(f.List.listItemPlaceholders);
        // Both indexes are 0 even with no items, so they cannot be used to tell whether something
        // is shown.
        Assert.Equal((0, 0), (f.List.topItemIndex, f.List.bottomItemIndex));
        // Index 0 is out of range here, and the request must leave scrolling enabled and start no
        // animation.
        f.List.ExpandListItem(0, Extra);
        f.ScrollTo(200);
        f.Settle();
        Assert.False(f.List.IsExpandingOrCollapsing);
        Assert.True(f.Scroll.ScrollEnabled);
        Assert.Equal(-1, f.List.expandedItemIndex);
        Assert.Equal(0, f.Created);
    }
}
