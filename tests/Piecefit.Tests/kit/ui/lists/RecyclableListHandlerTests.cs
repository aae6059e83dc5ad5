/*
 * Checks a scrolling list that gives items only to the rows in view and reuses them as it moves.
 * Each test builds a ListFixture with a row count, calls Setup before it scrolls, then compares
 * Shown, ItemAt and the number of item copies with what the offset predicts. Rows are 100 high and
 * the viewport 1000, so an offset on a multiple of 100 shows ten rows and one in between shows
 * eleven.
 */
using System.Numerics;
using Engine;

namespace Piecefit.Tests.Kit.UI.Lists;

public class RecyclableListHandlerTests
{
    [Fact]
    public void AnEmptyListHasNoPlaceholdersNorItems()
    {
        using var f = new ListFixture(0);
        f.List.Setup();
        Assert.Empty(f.List.listItemPlaceholders);
        Assert.Equal((0, 0), (f.List.topItemIndex, f.List.bottomItemIndex));
        // Scrolling with no rows must neither fail on the missing placeholders nor make an item.
        f.ScrollTo(300);
        Assert.Equal(0, f.Copies);
    }

    [Fact]
    public void AShortListIsFullyShownAndScrollingRemovesNothing()
    {
        using var f = new ListFixture(6);
        f.List.Setup();
        Assert.Equal(Enumerable.Range(0, 6), f.Shown());
        // Six rows take 600 of the 1000-high viewport, so a shift of 50 pushes none of them over
        // an edge.
        f.ScrollTo(-50);
        Assert.Equal(Enumerable.Range(0, 6), f.Shown());
        Assert.Equal(6, f.Copies);
    }

    [Fact]
    public void OnlyPlaceholdersInsideTheViewportHoldItemsAndEdgesDoNotCount()
    {
        using var f = new ListFixture(300);
        f.List.Setup();
        // Items 0..9 exactly fill the 1000-high viewport; item 10 only touches its bottom edge.
        Assert.Equal(Enumerable.Range(0, 10), f.Shown());
        // Both indexes are inclusive, so ten shown rows give 0 and 9, not 10.
        Assert.Equal((0, 9), (f.List.topItemIndex, f.List.bottomItemIndex));
        for (var i = 0; i < 10; i++) Assert.Equal(i, f.ItemAt(i).Bound);
    }

    [Fact]
    public void ScrollingRecyclesItemsFromThePoolWithoutNewCopies()
    {
        using var f = new ListFixture(300);
        f.List.Setup();
        // Steps of 30 are shorter than a row, so rows leave and enter one at a time and each
        // leaving item can serve the next entering row.
        for (var y = 0f; y < 2000f; y += 30f) f.ScrollTo(y);
        // The loop stops at 1980, and this lands exactly on 2000, where rows 20 to 29 fill the
        // view.
        f.ScrollTo(2000f);
        Assert.Equal(Enumerable.Range(20, 10), f.Shown());
        Assert.Equal((20, 29), (f.List.topItemIndex, f.List.bottomItemIndex));
        // An offset such as 30 cuts rows 0 and 10 and so needs eleven items at once; more copies
        // would mean that the pool is not reused.
        Assert.InRange(f.Copies, 10, 11);
        Assert.Equal(25, f.ItemAt(25).Bound);
    }

    [Fact]
    public void AFlingPastEveryItemReanchorsAndFillsTheNewView()
    {
        using var f = new ListFixture(300);
        f.List.Setup();
        // The view now spans 28050 to 29050, which touches rows 280 to 290 and shares none with
        // the rows shown before, so the list can't get there by moving its edges row by row over
        // visible items.
        f.ScrollTo(29000 - 1000 + 50);
        Assert.Equal(Enumerable.Range(280, 11), f.Shown());
        Assert.Equal((280, 290), (f.List.topItemIndex, f.List.bottomItemIndex));
        // Ten copies came from Setup and one more is needed for the eleventh row; the jump back
        // below needs eleven again and adds none.
        Assert.Equal(11, f.Copies);
        f.ScrollTo(120);
        Assert.Equal(Enumerable.Range(1, 11), f.Shown());
        Assert.Equal(11, f.Copies);
    }

    [Fact]
    public void PlaceholdersAreDeactivatedOnAShrinkAndReusedOnRegrowth()
    {
        using var f = new ListFixture(30);
        f.List.Setup();
        f.ScrollTo(1500);
        // A copied list keeps the old placeholders for comparison, since the handler's own list
        // grows later.
        var before = f.List.listItemPlaceholders.ToList();
        f.List.UpdateDataObjects(Enumerable.Range(100, 5).ToList());
        // The old offset of 1500 lies beyond five rows, which are only 500 high, so new data must
        // put the content back at the top.
        Assert.Equal(Vector2.Zero, f.Content.AnchoredPosition);
        Assert.Equal(30, f.List.listItemPlaceholders.Count);
        // Surplus placeholders stay in the list, switched off, which is why the count above is
        // still 30.
        Assert.All(before.Skip(5), p => Assert.False(p.ActiveSelf));
        Assert.Equal(500f, f.Content.SizeDelta.Y);
        Assert.Equal(Enumerable.Range(0, 5), f.Shown());
        Assert.Equal(104, f.ItemAt(4).Bound);

        f.List.UpdateDataObjects(Enumerable.Range(0, 40).ToList());
        // The first 30 must be the same objects in the same order, with only the ten missing ones
        // added behind them.
        Assert.Equal(before, f.List.listItemPlaceholders.Take(30));
        Assert.Equal(40, f.List.listItemPlaceholders.Count);
        Assert.All(f.List.listItemPlaceholders, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void RefreshRebindsExactlyTheItemsOnScreen()
    {
        using var f = new ListFixture(50);
        f.List.Setup();
        f.ScrollTo(450);
        var data = f.List.dataObjects;
        // The values change in place, so the list learns of them only through Refresh.
        for (var i = 0; i < data.Count; i++) data[i] = 1000 + i;
        // The sum runs over the whole pool, so a needless rebind of an item off screen would show
        // up too.
        var setupsBefore = f.List.listItemPool.poolObjects.Sum(p => p.Element.GetComponent<RecordingItem>()!.Setups);
        f.List.Refresh();
        var shown = f.Shown();
        Assert.All(shown, i => Assert.Equal(1000 + i, f.ItemAt(i).Bound));
        var setupsAfter = f.List.listItemPool.poolObjects.Sum(p => p.Element.GetComponent<RecordingItem>()!.Setups);
        // At offset 450 rows 4 to 14 are in view, so the difference is eleven, one setup for each.
        Assert.Equal(shown.Count, setupsAfter - setupsBefore);
    }

    [Fact]
    public void ItemLifeHooksRunOncePerCopyAndPerBinding()
    {
        using var f = new ListFixture(100);
        var created = 0;
        // The hook must be set before Setup, which already makes the first ten copies.
        f.List.OnListItemCreated = _ => created++;
        f.List.Setup();
        f.ScrollTo(1000);
        var items = f.List.listItemPool.poolObjects.Select(p => p.Element.GetComponent<RecordingItem>()!).ToList();
        Assert.Equal(created, items.Count);
        Assert.All(items, i => Assert.Equal(1, i.Inits));
        // Rows 0 to 9 are bound by Setup and rows 10 to 19 after the jump, 20 in all, while only
        // the first ten have been removed.
        Assert.Equal(20, items.Sum(i => i.Setups));
        Assert.Equal(10, items.Sum(i => i.Removals));
    }

    [Fact]
    public void ClicksReachTheHandlerWithTheData()
    {
        using var f = new ListFixture(20);
        var clicked = new List<int>();
        f.List.OnListItemClicked = clicked.Add;
        f.List.Setup();
        f.Player.StepFrames(1);
        var center = f.List.listItemPlaceholders[3].LocalToScreen(Vector2.Zero);
        f.Player.PointerDown(center);
        f.Player.StepFrames(1);
        f.Player.PointerUp(center);
        f.Player.StepFrames(1);
        // The fixture's data equals the row index, so a click on the fourth placeholder hands over
        // 3.
        Assert.Equal(new[] { 3 }, clicked);
    }

    [Fact]
    public void WithoutAClickListenerAClickOnlyWarns()
    {
        using var f = new ListFixture(5);
        f.List.Setup();
        f.Player.StepFrames(1);
        // The handler is called directly, without a pointer, to reach the branch where no listener
        // is set; it must log and not throw.
        f.ItemAt(2).OnButtonClicked();
        Assert.Contains(f.Logs, l => l.StartsWith("[ClickableListItem] OnListItemClicked has not been set on object "));
    }
}
