using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// What the keys reach: an overlay drawn in a canvas of its own over the game (the consent sheet, a
/// platform dialog, a full-window ad, the VPN notice, the review card) takes the pointer at the middle
/// of the window, and while it does the keys are its own too: Tab and Enter go over its buttons, and
/// the game under it (its screens, popups and board) hears none of them.
/// </summary>
public static class KeyboardCover
{
    private static int checkedFrame = -1;
    private static Element? checkedRoot;
    private static Element? cover;

    /// <summary>
    /// The root of the overlay over <paramref name="gameRoot"/>'s canvas that takes a press at the middle
    /// of the window now, or null when the game itself would take it. Found once per frame at most.
    /// </summary>
    public static Element? Over(Element gameRoot)
    {
        if (checkedFrame == Time.FrameCount && ReferenceEquals(checkedRoot, gameRoot)) return cover;
        checkedFrame = Time.FrameCount;
        checkedRoot = gameRoot;
        cover = null;
        var middle = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
        if (Raycaster.Raycast(middle) is { } hit)
        {
            var root = RootOf(hit.Graphic.Element);
            if (!ReferenceEquals(root, gameRoot)) cover = root;
        }
        return cover;
    }

    /// <summary>The top of the tree <paramref name="e"/> sits in.</summary>
    public static Element RootOf(Element e)
    {
        while (e.Parent is not null) e = e.Parent;
        return e;
    }
}
