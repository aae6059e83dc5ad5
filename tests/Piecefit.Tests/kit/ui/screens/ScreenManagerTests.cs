/*
 * Checks how the screen manager switches between screens and keeps its back stack. Show pushes the
 * screen being left, Back pops to the previous one, BackTo first drops the entries above its
 * target, and Home empties the stack. Each switch runs a show and a hide transition of 0.3 seconds
 * side by side, so tests step 0.1 seconds to see both under way and call Settle to see the end
 * state. Leaving the game for the level list also raises a delayed interstitial request.
 */
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Screens;

public class ScreenManagerTests
{
    [Fact]
    public void StartUpShowsOnlyTheHomeScreenWithAnEmptyBackStack()
    {
        using var f = new ScreenSceneFixture();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
        // Hidden screens are told by alpha and raycasts; one that still blocked raycasts would
        // take touches meant for the home screen.
        foreach (var s in f.Screens.screens)
        {
            var shown = s.id == "main";
            Assert.Equal(shown ? 1f : 0f, s.CG.Alpha);
            Assert.Equal(shown, s.CG.BlocksRaycasts);
        }
    }

    [Fact]
    public void ForwardSwitchPushesAndSwipesInFromTheRightThenBackReverses()
    {
        using var f = new ScreenSceneFixture();
        var switches = new List<(string, string)>();
        f.Screens.OnSwitchingScreens += (a, b) => switches.Add((a, b));
        f.Screens.Show("bundles");
        f.Player.Step(0.1f);
        var bundles = f.Screen("bundles");
        var main = f.Screen("main");
        Assert.True(bundles.RectT.AnchoredPosition.X > 0, "new screen enters from the right");
        Assert.True(main.RectT.AnchoredPosition.X < 0, "old screen leaves to the left");
        f.Settle();
        Assert.Equal(0f, bundles.RectT.AnchoredPosition.X, 3);
        Assert.Equal(0f, main.CG.Alpha);
        Assert.Equal(new[] { "main" }, f.Screens.backStack);

        f.Screens.Back();
        f.Player.Step(0.1f);
        // Back mirrors both directions, so the signs are the reverse of those in the forward
        // switch.
        Assert.True(main.RectT.AnchoredPosition.X < 0, "back brings the old screen from the left");
        Assert.True(bundles.RectT.AnchoredPosition.X > 0, "and pushes the current one to the right");
        f.Settle();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
        // The event passes the screen being left first and the one being entered second, for both
        // forward and back moves.
        Assert.Equal(new[] { ("main", "bundles"), ("bundles", "main") }, switches);
    }

    [Theory]
    [InlineData(TransitionInfo.Type.Swipe)]
    [InlineData(TransitionInfo.Type.Fade)]
    public void ALeavingScreenStaysInViewButLetsTouchesThroughWhileItAnimates(TransitionInfo.Type type)
    {
        using var f = new ScreenSceneFixture(type);
        var main = f.Screen("main");
        var bundles = f.Screen("bundles");
        f.Screens.Show("bundles");
        f.Player.Step(0.1f);
        // A fading screen need not move, so its position is checked only for the swipe.
        Assert.True(main.CG.Alpha > 0f && (type == TransitionInfo.Type.Fade || main.RectT.AnchoredPosition.X < 0f), "still animating out");
        // Touches are given up when the hide starts, not when it ends, so the new screen can be
        // used during the animation.
        Assert.False(main.CG.BlocksRaycasts);
        Assert.False(main.CG.Interactable);
        Assert.True(bundles.CG.BlocksRaycasts);
        Assert.True(bundles.CG.Interactable);

        // Brought back before its hide ended, it takes touches again.
        f.Screens.Back();
        f.Player.Step(0.1f);
        Assert.True(main.CG.BlocksRaycasts);
        Assert.True(main.CG.Interactable);
        Assert.False(bundles.CG.BlocksRaycasts);
        // Running past the end of the first hide shows that it was really replaced; if it still
        // finished, main would end up clear and untouchable.
        f.Settle();
        Assert.True(main.CG.BlocksRaycasts);
        Assert.Equal(1f, main.CG.Alpha);
        Assert.Equal(0f, bundles.CG.Alpha);
    }

    [Fact]
    public void ShowOfTheCurrentIdDoesNothingButTheFullFormReplaysIt()
    {
        using var f = new ScreenSceneFixture();
        f.Screens.Show("main");
        Assert.Empty(f.Screens.backStack);
        // The three-argument form skips the check for the current id, so main is pushed although
        // it is also the target.
        f.Screens.Show("main", false, false);
        Assert.Equal(new[] { "main" }, f.Screens.backStack);
        f.Settle();
        // The same screen is both hidden and shown here, and the show must win, or the view would
        // be left empty.
        Assert.Equal(1f, f.Screen("main").CG.Alpha);
        Assert.True(f.Screen("main").CG.BlocksRaycasts);
    }

    [Fact]
    public void UnknownScreenLogsBothLinesAndChangesNothing()
    {
        using var f = new ScreenSceneFixture();
        f.Screens.Show("nowhere");
        Assert.Contains("[ScreenTransitionController] No Screen exists with the id nowhere", f.Logs);
        Assert.Contains("[ScreenController] Could not find screen with the given screenId: nowhere", f.Logs);
        // The id is looked up before any state changes, so a bad one leaves both the current
        // screen and the stack as they were.
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
    }

    [Fact]
    public void BackWithAnEmptyStackOnlyWarns()
    {
        using var f = new ScreenSceneFixture();
        f.Screens.Back();
        Assert.Contains("[ScreenController] There is no screen on the back stack to go back to.", f.Logs);
        Assert.Equal("main", f.Screens.CurrentScreenId);
    }

    /// <summary>
    /// Leaves game as the current screen and main, bundles, pack_levels on the back stack, with no
    /// transition running.
    /// </summary>
    private static void WalkToGame(ScreenSceneFixture f)
    {
        foreach (var id in new[] { "bundles", "pack_levels", "game" }) f.Screens.Show(id);
        f.Settle();
    }

    [Fact]
    public void BackToDropsEntriesAboveTheTargetAndGoesBackToIt()
    {
        using var f = new ScreenSceneFixture();
        WalkToGame(f);
        var requests = 0;
        f.Screens.OnInterstitialRequested += () => requests++;
        f.Screens.BackTo("bundles");
        f.Player.Step(0.1f);
        Assert.True(f.Screen("bundles").RectT.AnchoredPosition.X < 0, "back animation comes from the left");
        // 120 frames are two seconds, well past the one-second delay, so a request wrongly
        // scheduled would have been counted below.
        f.Player.StepFrames(120);
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        // The entry pack_levels is dropped and bundles is popped as the target, which leaves main
        // alone.
        Assert.Equal(new[] { "main" }, f.Screens.backStack);
        Assert.Equal(0, requests);
    }

    [Fact]
    public void BackToAnIdOffTheStackEmptiesItAndGoesHome()
    {
        using var f = new ScreenSceneFixture();
        WalkToGame(f);
        f.Screens.BackTo("elsewhere");
        Assert.Equal("main", f.Screens.CurrentScreenId);
        // With no match the stack runs empty, and going home must not push game onto it.
        Assert.Empty(f.Screens.backStack);
    }

    [Fact]
    public void HomeOnTheHomeScreenKeepsTheStack()
    {
        using var f = new ScreenSceneFixture();
        // Replaying the home screen is a way to have an entry on the stack while main is current.
        f.Screens.Show("main", false, false);
        f.Screens.Home();
        // Home returns early when main is already current, so it does not reach the step that
        // clears the stack.
        Assert.Equal(new[] { "main" }, f.Screens.backStack);
        // The stack now holds main twice, and the next Home must drop both entries.
        f.Screens.Show("bundles");
        f.Screens.Home();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
    }

    [Theory]
    [InlineData("pack_levels", 1)]
    [InlineData("bundles", 0)]
    public void LeavingTheGameForTheLevelListRequestsAnInterstitialOneSecondLater(string via, int expected)
    {
        using var f = new ScreenSceneFixture();
        WalkToGame(f);
        // Taking pack_levels off the stack makes Back lead from game straight to bundles, the case
        // in which no request may come.
        if (via == "bundles") f.Screens.backStack.RemoveAt(f.Screens.backStack.Count - 1);
        var requests = 0;
        f.Screens.OnInterstitialRequested += () => requests++;
        f.Screens.Back();
        Assert.Equal(via, f.Screens.CurrentScreenId);
        // At 60 frames a second this is about 0.83 seconds, still short of the delay; the 20
        // frames below bring it to about 1.17.
        f.Player.StepFrames(50);
        Assert.Equal(0, requests);
        f.Player.StepFrames(20);
        Assert.Equal(expected, requests);
    }

    [Fact]
    public void FadeTransitionsFadeTheGroup()
    {
        using var f = new ScreenSceneFixture(TransitionInfo.Type.Fade);
        f.Screens.Show("bundles");
        f.Player.Step(0.1f);
        var a = f.Screen("bundles").CG.Alpha;
        Assert.InRange(a, 0.01f, 0.99f);
        f.Settle();
        Assert.Equal(1f, f.Screen("bundles").CG.Alpha);
        Assert.Equal(0f, f.Screen("main").CG.Alpha);
        // A fade moves nothing out of the way, so the clear screen must also let touches through.
        Assert.False(f.Screen("main").CG.BlocksRaycasts);
    }
}
