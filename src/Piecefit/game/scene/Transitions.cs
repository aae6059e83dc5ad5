/*
 * Sets a screen's show and hide transitions as a matching pair, both timed by the 0.35 seconds of
 * SceneStyle.ScreenTransition.
 */
namespace Vorn.Piecefit;

/// <summary>The screens' transitions: home fades, the rest swipe.</summary>
public static class Transitions
{
    public static void Fade(Screen screen)
    {
        screen.showTransition = new TransitionInfo { animationType = TransitionInfo.Type.Fade, animationDuration = SceneStyle.ScreenTransition };
        // A separate instance, so changing one direction later leaves the other alone.
        screen.hideTransition = new TransitionInfo { animationType = TransitionInfo.Type.Fade, animationDuration = SceneStyle.ScreenTransition };
    }

    /// <summary>
    /// Overwrites both fields, so whichever of Fade and Swipe runs last on a screen wins.
    /// </summary>
    public static void Swipe(Screen screen)
    {
        screen.showTransition = new TransitionInfo { animationType = TransitionInfo.Type.Swipe, animationDuration = SceneStyle.ScreenTransition };
        screen.hideTransition = new TransitionInfo { animationType = TransitionInfo.Type.Swipe, animationDuration = SceneStyle.ScreenTransition };
    }
}
