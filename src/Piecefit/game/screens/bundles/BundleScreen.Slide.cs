/*
 * Slides the pack list to a neighbouring bundle and acts on a clicked pack. Step sets the new
 * index first; the slide then fills the hidden container, swaps the roles of the two and leaves a
 * routine to clear the old one. A click opens an unlocked pack at once, while a pack priced in
 * coins goes through a popup whose callback buys and opens it.
 */
using System.Collections;
using Engine;

namespace Vorn.Piecefit;

public partial class BundleScreen
{
    // Moving left (to a lower bundle) pushes the old list out to the right and brings the new one in from the left.
    private void SlideToCurrentBundle(int direction)
    {
        if (ActivePackListContainer is not { } oldList || NonActivePackListContainer is not { } newList) return;
        newList.SetActive(true);
        UpdateHeader(true);
        MakeScrollContent(newList);
        FillContainer(newList);
        if (packListScrollRect is not null) packListScrollRect.Enabled = false;
        isAnimatingContainers = true;

        // With direction -1 and a width of 1080, the old list goes from 0 to 1080 and the new one
        // from -1080 to 0.
        var width = oldList.Parent?.Rect.Width ?? Element.Rect.Width;
        var outTo = direction < 0 ? width : -width;
        Slide(oldList, 0f, outTo);
        var arrive = Slide(newList, -outTo, 0f);
        // The roles swap while both lists still move, so a refresh from here on fills the incoming
        // one; oldList keeps hold of the outgoing one for the clean-up.
        packListContainerIsActive = !packListContainerIsActive;
        StartRoutine(FinishSlide(arrive, oldList));
    }

    private static UIAnimation Slide(Element list, float from, float to)
    {
        UIAnimation.DestroyAllAnimations(list);
        var anim = UIAnimation.PositionX(list, from, to, SlideDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
        return anim;
    }

    private IEnumerator FinishSlide(UIAnimation arrive, Element oldList)
    {
        // The Alive test ends the wait if the animation is destroyed early; otherwise
        // isAnimatingContainers would stay true and Step would ignore the arrows.
        yield return new WaitWhile(() => arrive.Alive() && arrive.IsPlaying);
        EmptyContainer(oldList);
        oldList.SetActive(false);
        if (packListScrollRect is not null) packListScrollRect.Enabled = true;
        isAnimatingContainers = false;
    }

    /// <summary>A pack was clicked: a locked one asks for its price, an open one shows its levels.</summary>
    public void OnPackItemSelected(int index, PackInfo pack)
    {
        var game = GameManager.Instance;
        if (game is null) return;
        if (game.IsPackLocked(pack))
        {
            // The star popup reads the pack from data[0]; the coin popup gets the bundle first and
            // the pack second.
            if (pack.unlockType == PackUnlockType.Stars) PopupManager.Instance?.Show("not_enough_stars", new List<object> { pack });
            else if (pack.unlockType == PackUnlockType.Coins)
                PopupManager.Instance?.Show("purchase_pack", new List<object> { Bundles[currentBundleIndex], pack }, OnPurchasePackPopupClosed);
            return;
        }
        OpenPack(pack);
    }

    /// <summary>The unlock popup closed: buy the pack and open it, or say the coins are short.</summary>
    public void OnPurchasePackPopupClosed(bool cancelled, List<object>? data)
    {
        if (cancelled || data is not { Count: > 0 } || data[0] is not PackInfo pack) return;
        var game = GameManager.Instance;
        if (game is null) return;
        if (!game.TryUnlockPackWithCoins(pack))
        {
            PopupManager.Instance?.Show("not_enough_coins");
            return;
        }
        // Refilled after the purchase, so the pack's card shows progress instead of its lock.
        RefreshPackList();
        OpenPack(pack);
    }

    private static void OpenPack(PackInfo pack)
    {
        GameEventManager.Instance?.SendEvent(GameEventManager.PackSelectedEventId, pack);
        var screens = ScreenManager.Instance;
        if (screens is not null && screens.CurrentScreenId != ScreenManager.LEVELS_SCREEN) screens.Show(ScreenManager.LEVELS_SCREEN);
    }
}
