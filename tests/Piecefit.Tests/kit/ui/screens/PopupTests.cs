/*
 * Follows popups from hidden through showing and shown back to hidden, as the popup manager opens
 * them by id and they close themselves. Show puts the popup on top of the canvas, lists it in
 * activePopups and keeps the callback, which Hide or HideWithAction then calls. Tests step 0.1
 * seconds to look inside the 0.4 second zoom and call Settle to reach its end.
 */
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Screens;

public class PopupTests
{
    [Fact]
    public void PopupsStartHiddenAndInactive()
    {
        using var f = new ScreenSceneFixture();
        Assert.Equal(Popup.State.Hidden, f.Closable.state);
        Assert.False(f.Closable.Element.ActiveSelf);
        Assert.Equal(0f, f.Closable.CG.Alpha);
    }

    [Fact]
    public void ShowGoesOnTopZoomsInAndSettlesShown()
    {
        using var f = new ScreenSceneFixture();
        f.Popups.Show("closable");
        f.Popups.Show("sticky");
        // Popups are listed in the order they were shown, so the topmost one is last.
        Assert.Equal(new[] { f.Closable, f.Sticky }, f.Popups.activePopups);
        Assert.Equal(f.Canvas.ChildCount - 1, f.Sticky.Element.GetSiblingIndex());
        Assert.Equal(Popup.State.Showing, f.Sticky.state);
        f.Player.Step(0.1f);
        // The upper bound lies above 1 so that the zoom may overshoot before it settles.
        Assert.InRange(f.Sticky.animContainer!.LocalScale.Y, 0.01f, 1.2f);
        f.Settle();
        Assert.Equal(Popup.State.Shown, f.Sticky.state);
        Assert.Equal(1f, f.Sticky.animContainer!.LocalScale.X, 4);
        Assert.Equal(1f, f.Sticky.CG.Alpha, 4);
    }

    [Fact]
    public void ASecondShowIsDroppedAndKeepsTheFirstCallback()
    {
        using var f = new ScreenSceneFixture();
        var first = 0;
        var second = 0;
        f.Popups.Show("closable", null, (_, _) => first++);
        f.Popups.Show("closable", null, (_, _) => second++);
        Assert.Single(f.Popups.activePopups);
        f.Closable.Hide(false);
        // The dropped call must not replace the stored callback, or the first caller would never
        // hear of the close.
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void HiddenDuringTheZoomItStopsScalingAndFadesFromFullAlpha()
    {
        using var f = new ScreenSceneFixture();
        f.Popups.Show("closable");
        f.Player.Step(0.1f);
        // The scale is kept to prove later that hiding froze the zoom partway.
        var scaleAtHide = f.Closable.animContainer!.LocalScale;
        Assert.True(scaleAtHide.X < 0.99f);
        f.Closable.Hide(true);
        Assert.Equal(Popup.State.Hidding, f.Closable.state);
        Assert.Equal(1f, f.Closable.CG.Alpha);
        // The popup leaves the active list as soon as hiding starts, not when the fade ends.
        Assert.Empty(f.Popups.activePopups);
        f.Player.Step(0.1f);
        // A zoom still running would have moved the scale during this step; only the alpha may
        // change now.
        Assert.Equal(scaleAtHide, f.Closable.animContainer!.LocalScale);
        Assert.InRange(f.Closable.CG.Alpha, 0.01f, 0.99f);
        f.Settle();
        Assert.Equal(Popup.State.Hidden, f.Closable.state);
        // Once hidden it goes behind its siblings, so it no longer holds the top place.
        Assert.Equal(0, f.Closable.Element.GetSiblingIndex());
        Assert.False(f.Closable.Element.ActiveSelf);
    }

    [Fact]
    public void HideWithActionHandsTheActionText()
    {
        using var f = new ScreenSceneFixture();
        (bool, List<object>?)? result = null;
        f.Popups.Show("sticky", new List<object> { 1 }, (c, d) => result = (c, d));
        f.Settle();
        f.Sticky.HideWithAction("retry");
        Assert.False(result!.Value.Item1);
        // The action text arrives as the only entry of a new list, not added to the data passed to
        // Show.
        Assert.Equal(new object[] { "retry" }, result.Value.Item2!);
        // The popup is already hiding, so this call must be ignored; a second callback would turn
        // the cancelled flag to true.
        f.Sticky.Hide(true);
        Assert.False(result.Value.Item1);
    }

    [Fact]
    public void UnknownPopupLogsAndNeverCallsBack()
    {
        using var f = new ScreenSceneFixture();
        var calls = 0;
        f.Popups.Show("ghost", null, (_, _) => calls++);
        f.Settle();
        Assert.Contains("[PopupController] Popup with id ghost does not exist", f.Logs);
        Assert.Equal(0, calls);
        Assert.Empty(f.Popups.activePopups);
    }
}
