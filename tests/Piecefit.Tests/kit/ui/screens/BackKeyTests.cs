/*
 * Checks what the back key does in each state of the interface. An open popup gets the key first
 * and either closes as cancelled or swallows it; without one the screen manager goes back a
 * screen, and on the home screen the application quits. Tests call Settle so that a popup or
 * screen has finished its animation before the next press.
 */
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Screens;

public class BackKeyTests
{
    [Fact]
    public void OnTheHomeScreenWithoutPopupsTheApplicationQuits()
    {
        using var f = new ScreenSceneFixture();
        f.PressBack();
        Assert.True(f.Host.QuitRequested);
    }

    [Fact]
    public void ElsewhereItGoesBackOneScreen()
    {
        using var f = new ScreenSceneFixture();
        f.Screens.Show("bundles");
        f.Screens.Show("pack_levels");
        f.Settle();
        f.PressBack();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        f.PressBack();
        // The second press reached main and emptied the back stack, so this third one finds
        // nothing to go back to and quits.
        f.PressBack();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.True(f.Host.QuitRequested);
    }

    [Fact]
    public void APopupTheKeyMayNotCloseSwallowsIt()
    {
        using var f = new ScreenSceneFixture();
        f.Screens.Show("bundles");
        f.Settle();
        var calls = 0;
        f.Popups.Show("sticky", null, (_, _) => calls++);
        f.Settle();
        f.PressBack();
        f.Settle();
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        Assert.Equal(Popup.State.Shown, f.Sticky.state);
        // A swallowed key must not reach the callback either, since the popup has not been closed.
        Assert.Equal(0, calls);
        Assert.False(f.Host.QuitRequested);
    }

    [Fact]
    public void AClosablePopupIsCancelledAndTheScreenStays()
    {
        using var f = new ScreenSceneFixture();
        (bool cancelled, List<object>? data)? result = null;
        f.Popups.Show("closable", null, (c, d) => result = (c, d));
        f.Settle();
        f.PressBack();
        // The callback has already run, with cancelled true and no data, while the popup's hide
        // animation is still to be settled below.
        Assert.Equal((true, (List<object>?)null), result);
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.False(f.Host.QuitRequested);
        f.Settle();
        Assert.Equal(Popup.State.Hidden, f.Closable.state);
        Assert.False(f.Closable.Element.ActiveSelf);
        // With the popup gone the key reaches the home screen again and quits.
        f.PressBack();
        Assert.True(f.Host.QuitRequested);
    }
}
