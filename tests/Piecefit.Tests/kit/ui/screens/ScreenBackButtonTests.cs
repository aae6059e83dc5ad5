/*
 * Checks the on-screen back arrow, which fades with the screen manager's moves and turns a click
 * into a step back. It is clear on the home screen and opaque elsewhere, and it fades only when a
 * switch crosses that border. The tests move either through the manager itself or through
 * ClickArrow, then compare the arrow's alpha, the current screen and the back stack.
 */
namespace Piecefit.Tests.Kit.UI.Screens;

public class ScreenBackButtonTests
{
    [Fact]
    public void OnHomeTheArrowIsInvisibleYetAClickStillReachesTheEmptyBackStack()
    {
        using var f = new ScreenSceneFixture(backArrow: true);
        Assert.Equal(0f, f.Arrow!.CG.Alpha);
        // Zero alpha does not stop the pointer, so the click gets through and the manager logs its
        // empty stack.
        f.ClickArrow();
        Assert.Contains("[ScreenController] There is no screen on the back stack to go back to.", f.Logs);
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
        Assert.False(f.Host.QuitRequested);
        f.Settle();
        Assert.Equal(0f, f.Arrow.CG.Alpha);
    }

    // Every step but the last is settled; the last one's fade is then watched from its first frame.
    [Theory]
    [InlineData("bundles", 0f, 1f)]
    [InlineData("bundles pack_levels", 1f, 1f)]
    [InlineData("bundles pack_levels game back", 1f, 1f)]
    [InlineData("bundles back", 1f, 0f)]
    [InlineData("bundles pack_levels game home", 1f, 0f)]
    [InlineData("bundles pack_levels game backto:elsewhere", 1f, 0f)]
    [InlineData("bundles pack_levels backto:bundles", 1f, 1f)]
    public void TheArrowFadesInLeavingHomeOutHeadingHomeAndStaysOtherwise(string path, float from, float to)
    {
        using var f = new ScreenSceneFixture(backArrow: true);
        var steps = path.Split(' ');
        foreach (var step in steps[..^1])
        {
            Go(f, step);
            f.Settle();
        }
        Go(f, steps[^1]);
        var cg = f.Arrow!.CG;
        // No frame has run since the last step, so the alpha must still be at its starting value
        // and not jump.
        Assert.Equal(from, cg.Alpha);

        f.Player.Step(f.Arrow.fadeDuration / 2f);
        // The change is measured as a share of the whole, so one range serves both directions:
        // fading from 1 to 0, an alpha of 0.2 gives 0.8. At half the time a linear fade would give
        // 0.5, so the lower bound demands one that starts fast.
        if (from == to) Assert.Equal(from, cg.Alpha);
        else Assert.InRange((cg.Alpha - from) / (to - from), 0.6f, 0.99f);

        f.Settle();
        Assert.Equal(to, cg.Alpha);
    }

    /// <summary>
    /// Turns one word of a path into a call: "backto:bundles" becomes BackTo with "bundles", and a
    /// word that matches no command is taken as a screen id to show.
    /// </summary>
    private static void Go(ScreenSceneFixture f, string step)
    {
        if (step == "back") f.Screens.Back();
        else if (step == "home") f.Screens.Home();
        else if (step.StartsWith("backto:")) f.Screens.BackTo(step["backto:".Length..]);
        else f.Screens.Show(step);
    }

    [Fact]
    public void ClicksWalkBackHomeAndLeavingTheGameForTheLevelListAsksForOneInterstitial()
    {
        using var f = new ScreenSceneFixture(backArrow: true);
        foreach (var id in new[] { "bundles", "pack_levels", "game" }) f.Screens.Show(id);
        f.Settle();
        var requests = 0;
        f.Screens.OnInterstitialRequested += () => requests++;

        f.ClickArrow();
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        // Going back takes pack_levels off the stack and does not push game.
        Assert.Equal(new[] { "main", "bundles" }, f.Screens.backStack);
        f.Settle();
        // The request comes about a second after the switch, and Settle's 60 frames are enough to
        // reach it.
        Assert.Equal(1, requests);
        Assert.Equal(1f, f.Arrow!.CG.Alpha);

        f.ClickArrow();
        f.Settle();
        f.ClickArrow();
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Empty(f.Screens.backStack);
        f.Settle();
        Assert.Equal(0f, f.Arrow.CG.Alpha);
        // The later clicks lead from pack_levels to bundles and on to main; neither leaves the
        // game, so the count stays at one.
        Assert.Equal(1, requests);
    }
}
