/*
 * Builds the game's popups in code and leaves most of them in the shared GameSceneParts, where
 * other code picks them up. Build calls one method per popup; each gets a popup and its panel from
 * PopupFrame, places the labels and buttons, and hangs on the popup's fields those that must
 * change later. Some popups are reached by string id instead, so an id constant has to match on
 * both sides. Button handlers look into the parts when pressed, but the coin animators copy the
 * coin layer and marker while building, so those two must be set before Build runs.
 */
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>The game's popups: level complete, unlock pack, not enough coins or stars, reward granted and settings.</summary>
public static class PopupBuilders
{
    /// <summary>The id of the popup that confirms a video's reward.</summary>
    public const string RewardGrantedPopupId = "reward_granted";

    /// <summary>The id of the popup that asks before a level is reset.</summary>
    public const string ResetConfirmPopupId = "reset_confirm";

    /// <summary>Coins a rewarded video gives.</summary>
    public const int RewardedVideoCoins = 50;

    /// <summary>
    /// Runs once the coin layer and coin marker are in the parts: the level-complete and
    /// reward-granted builders read both straight away through CoinAnimator. The keys popup has no
    /// call here, because BuildSettings builds it at its end.
    /// </summary>
    public static void Build(Element layer, GameSceneParts parts)
    {
        parts.LevelComplete = LevelCompletePopupBuilder.Build(layer, parts);
        BuildPurchase(layer, parts);
        BuildNotEnoughCoins(layer, parts);
        BuildNotEnoughStars(layer, parts);
        BuildRewardGranted(layer, parts);
        BuildSettings(layer, parts);
        BuildResetConfirm(layer, parts);
        GeneratedBoardsBuilder.BuildPlayCodePopup(layer, parts);
    }

    /// <summary>RESET asks first: a slip of the finger must not clear a board that took a while.</summary>
    private static void BuildResetConfirm(Element layer, GameSceneParts parts)
    {
        // Nothing here touches the board. RESET hides the popup with false (not cancelled) and
        // CANCEL with true, so clearing the board is up to whoever showed the popup and reads that
        // outcome.
        var (popup, panel) = PopupFrame.Create<Popup>(layer, parts, ResetConfirmPopupId, new Vector2(800, 600), "START AGAIN?");
        PopupFrame.Message(panel, "Every piece on the board goes back to the tray. Hints you bought stay.", 40, 160);
        Ui.Button(panel, "reset_confirm_button", new Vector2(0.5f, 0f), new Vector2(-170, 110), new Vector2(300, 110), SceneStyle.Danger, "RESET", 46, () => popup.Hide(false));
        Ui.Button(panel, "reset_cancel_button", new Vector2(0.5f, 0f), new Vector2(170, 110), new Vector2(300, 110), SceneStyle.PanelRaised, "CANCEL", 46, () => popup.Hide(true));
        PopupFrame.CloseCross(panel, popup);
        parts.ResetConfirm = popup;
    }

    private static void BuildPurchase(Element layer, GameSceneParts parts)
    {
        // The message, price and wallet labels start blank or at "x 0" and are kept on the popup,
        // which is how their text can be set for the pack on offer. UNLOCK goes to the popup's own
        // Unlock rather than to Hide, so this button does not close the popup by itself.
        var (popup, panel) = PopupFrame.Create<PurchasePackPopup>(layer, parts, "purchase_pack", new Vector2(840, 780), "UNLOCK PACK");
        popup.messageText = PopupFrame.Message(panel, string.Empty, 170, 110);
        var price = Ui.Centre(panel, "price", new Vector2(0, 30), new Vector2(340, 110));
        Ui.Paint(price, SceneStyle.BoardFill, 55);
        Ui.Coin(price, "coin", new Vector2(0f, 0.5f), new Vector2(70, 0), 76);
        popup.amountText = Ui.LabelIn(price, "amount", "x 0", 52, SceneStyle.Gold, TextAnchor.MiddleCenter, true, 110, 0, 10, 0);
        popup.walletText = PopupFrame.Message(panel, string.Empty, -75, 60);
        popup.unlockButton = Ui.Button(panel, "unlock_button", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 130), SceneStyle.Success, "UNLOCK", 52, popup.Unlock);
        PopupFrame.CloseCross(panel, popup);
        parts.PurchasePack = popup;
    }

    private static void BuildNotEnoughCoins(Element layer, GameSceneParts parts)
    {
        var (popup, panel) = PopupFrame.Create<Popup>(layer, parts, "not_enough_coins", new Vector2(840, 820), "NOT ENOUGH COINS");
        Ui.Coin(panel, "coin", new Vector2(0.5f, 0.5f), new Vector2(0, 190), 120);
        // These figures are plain text, unlike the video button's amount, which comes from
        // RewardedVideoCoins. If the level reward changes, this sentence has to be edited with it.
        PopupFrame.Message(panel, "Complete levels to earn coins: every 10 new levels bring 100.", 30, 120);

        // The button is made with no label and an empty handler, since RewardAdButton takes it
        // over below. Its label is added separately so that statusText can point to it.
        var ad = Ui.Button(panel, "reward_ad_button", new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(560, 120), SceneStyle.Primary, string.Empty, 44, () => { });
        var reward = ad.Element.AddComponent<RewardAdButton>();
        reward.uiContainer = ad;
        reward.currencyId = CurrencyManager.Coins;
        reward.amountToReward = RewardedVideoCoins;
        reward.showRewardGrantedPopup = true;
        reward.rewardGrantedPopupId = RewardGrantedPopupId;
        // Built from the same constant as amountToReward, so the promise and the payment agree:
        // with 50 it reads "+50".
        reward.availableText = "▶  Watch a video: +" + RewardedVideoCoins;
        reward.statusText = Ui.LabelIn(ad.Element, "label", reward.availableText, 40, SceneStyle.Ink, TextAnchor.MiddleCenter, true, 20, 0, 20, 0);
        // A child of the panel, not of the video button, so hiding the button would not hide this
        // line. The insets 172 and 594 leave a strip 54 high in the 820 panel, between the video
        // button and OK.
        var waiting = Ui.LabelIn(panel, "no_video", "A new video will be ready soon", 30, SceneStyle.Muted, TextAnchor.MiddleCenter, false, 60, 172, 60, 594);
        ad.Element.AddComponent<RewardedWaitComponent>()._obj = waiting.Element;
        parts.RewardButton = reward;

        Ui.Button(panel, "ok_button", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 110), SceneStyle.PanelRaised, "OK", 48, () => popup.Hide(true));
        parts.NotEnoughCoins = popup;
    }

    private static void BuildNotEnoughStars(Element layer, GameSceneParts parts)
    {
        var (popup, panel) = PopupFrame.Create<NotEnoughStarsPopup>(layer, parts, "not_enough_stars", new Vector2(840, 760), "NOT ENOUGH STARS");
        Ui.StarIcon(panel, "star", new Vector2(0.5f, 0.5f), new Vector2(0, 190), 150);
        // Starts empty and is kept on the popup to be filled in later. The three lines after it
        // make it larger, bold and brighter than the fixed message below, which keeps Message's
        // own style.
        popup.needText = PopupFrame.Message(panel, string.Empty, 40, 120);
        popup.needText.FontSize = 44;
        popup.needText.Font = SceneStyle.Bold;
        popup.needText.Color = SceneStyle.Ink;
        PopupFrame.Message(panel, "Every level you complete for the first time earns a star.", -80, 120);
        Ui.Button(panel, "ok_button", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(360, 110), SceneStyle.Primary, "OK", 48, () => popup.Hide(true));
        parts.NotEnoughStars = popup;
    }

    private static void BuildRewardGranted(Element layer, GameSceneParts parts)
    {
        // Uses the same id constant that the video button is given as rewardGrantedPopupId; the
        // two popups are linked by that string alone.
        var (popup, panel) = PopupFrame.Create<RewardAdGrantedPopup>(layer, parts, RewardGrantedPopupId, new Vector2(760, 620), "REWARD!");
        popup.coinObject = Ui.Coin(panel, "coin", new Vector2(0.5f, 0.5f), new Vector2(0, 80), 150);
        popup.amountText = Ui.Label(Ui.Centre(panel, "amount", new Vector2(0, -50), new Vector2(400, 90)), "x 0", 60, SceneStyle.Gold, TextAnchor.MiddleCenter, true);
        // The coins fly after the popup has gone, so their routines live on the coin layer, not on the popup.
        popup.coinAnimationController = CoinAnimator(parts.CoinLayer!, parts);
        // The panel's only button, as no close cross is added. It hides with false, so collecting
        // does not count as cancelling.
        Ui.Button(panel, "collect_button", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 120), SceneStyle.Success, "COLLECT", 50, () => popup.Hide(false));
        parts.RewardGranted = popup;
    }

    private static void BuildSettings(Element layer, GameSceneParts parts)
    {
        var (popup, panel) = PopupFrame.Create<SettingsPopup>(layer, parts, "settings", new Vector2(820, 1160), "SETTINGS");
        popup.musicToggle = Toggle(panel, "music", "Music", 370);
        popup.soundToggle = Toggle(panel, "sound", "Sound effects", 230);
        popup.outlinesToggle = Toggle(panel, "outlines", "Piece outlines\nand patterns", 90);
        // The game screen is looked up at each change, not now, so it may be built after the
        // popups. With no game screen or game area, the change is simply not passed on.
        popup.OutlinesChanged += on => parts.GameScreen?.gameArea?.SetOutlines(on);
        PrivacyButton<QzUserConsent.GDPRButton>(panel, "privacy_settings", "Privacy Settings", -60);
        PrivacyButton<QzUserConsent.CPPAButton>(panel, "do_not_sell", "Do Not Sell My Info", -190);
        var policy = Ui.Centre(panel, "privacy_policy", new Vector2(0, -300), new Vector2(520, 80));
        // The clear, raycast-enabled paint gives the whole 520 by 80 area a surface for taps while
        // only the label is seen.
        Ui.Paint(policy, Color.Clear, raycast: true);
        policy.AddComponent<Button>();
        policy.AddComponent<QzUserConsent.PrivacyPolicyClickable>();
        Ui.LabelIn(policy, "label", "Privacy Policy", 38, SceneStyle.Primary, TextAnchor.MiddleCenter, true);
        Ui.Button(panel, "done_button", new Vector2(0.5f, 0f), new Vector2(160, 110), new Vector2(300, 110), SceneStyle.Primary, "DONE", 48, () => popup.Hide(true));
        Ui.Button(panel, "keys_button", new Vector2(0.5f, 0f), new Vector2(-160, 110), new Vector2(300, 110), SceneStyle.PanelRaised, "KEYS", 48,
            () => parts.Popups?.Show(KeysPopupId));
        PopupFrame.CloseCross(panel, popup);
        parts.Settings = popup;
        BuildKeys(layer, parts);
    }

    /// <summary>The id of the popup that lists the keyboard keys.</summary>
    public const string KeysPopupId = "keys";

    /// <summary>The keyboard keys, each with what it does, opened from the settings.</summary>
    private static void BuildKeys(Element layer, GameSceneParts parts)
    {
        var rows = KeyboardKeys.List.Length;
        // The panel grows by 64 per key, the same step as the rows, so the space under the last
        // row stays constant. With 10 keys it is 970 high and the last row sits at -766, which is
        // 204 above the bottom edge for any count. Change both 64s together.
        var (popup, panel) = PopupFrame.Create<Popup>(layer, parts, KeysPopupId, new Vector2(900, 330 + rows * 64), "KEYS");
        for (var i = 0; i < rows; i++)
        {
            var (key, does) = KeyboardKeys.List[i];
            var row = Ui.Place(panel, "key_row", new Vector2(0.5f, 1f), new Vector2(0, -190 - i * 64), new Vector2(800, 60));
            Ui.LabelIn(row, "key", key, 34, SceneStyle.Gold, TextAnchor.MiddleLeft, true, 0, 0, 430, 0);
            Ui.LabelIn(row, "does", does, 34, SceneStyle.Ink, TextAnchor.MiddleLeft, false, 380, 0, 0, 0);
        }
        Ui.Button(panel, "ok_button", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(300, 100), SceneStyle.Primary, "OK", 46, () => popup.Hide(true));
        // This popup is not stored in the parts; the KEYS button in the settings opens it through
        // KeysPopupId.
        PopupFrame.CloseCross(panel, popup);
    }

    // A holder that stays active and shows its button only to the players the button's rule covers.
    private static void PrivacyButton<T>(Element panel, string name, string label, float y) where T : QzUserConsent.PrivacyButtonBase, new()
    {
        var holder = Ui.Centre(panel, name, new Vector2(0, y), new Vector2(560, 110));
        var button = Ui.Button(holder, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 110), SceneStyle.PanelRaised, label, 40, () => { });
        // Starts hidden, so nothing shows unless the component on the holder turns it on through
        // its panel field.
        button.Element.SetActive(false);
        holder.AddComponent<T>().panel = button.Element;
    }

    private static ToggleSlider Toggle(Element panel, string name, string label, float y)
    {
        // The label's right inset of 240 keeps it clear of the toggle, which takes the last 200 of
        // the row, leaving a gap of 40.
        var row = Ui.Centre(panel, name + "_row", new Vector2(0, y), new Vector2(680, 120));
        Ui.LabelIn(row, "label", label, 46, SceneStyle.Ink, TextAnchor.MiddleLeft, true, 0, 0, 240, 0);
        var track = Ui.Place(row, name + "_toggle", new Vector2(1f, 0.5f), new Vector2(-100, 0), new Vector2(200, 96));
        var trackImage = Ui.Paint(track, SceneStyle.Locked, 48, raycast: true);
        // The area is 104 wide in a track of 200, so it ends 48 short of each side, which is also
        // half the track's height. A handle of 80 centred on either end then keeps a margin of 8
        // all round.
        var area = Ui.Centre(track, "slide_area", Vector2.Zero, new Vector2(104, 80));
        var handle = Ui.Centre(area, "handle", Vector2.Zero, new Vector2(80, 80));
        Ui.Paint(handle, SceneStyle.Ink, 40, shadow: true);
        var toggle = track.AddComponent<ToggleSlider>();
        toggle.handle = handle;
        toggle.handleSlideArea = area;
        toggle.handleAnimSpeed = 0.18f;
        // Despite the field's name, this is the track's image: the track takes the on and off
        // colours, and the handle stays in its own. The track is painted in the off colour to
        // begin with.
        toggle.handleColorGraphic = trackImage;
        toggle.handleOnColor = SceneStyle.Success;
        toggle.handleOffColor = SceneStyle.Locked;
        return toggle;
    }

    /// <summary>A coin fly-in that sends its coins through the top layer to the counter in the top bar.</summary>
    public static CoinAnimationController CoinAnimator(Element host, GameSceneParts parts)
    {
        // The controller lives on the host, so the host decides how long its routines can run: the
        // level-complete popup passes its own panel, the reward popup the coin layer. The marker
        // and layer are copied here, so setting them in the parts afterwards would not reach this
        // controller.
        var c = host.AddComponent<CoinAnimationController>();
        c.animateToMarker = parts.CoinMarker;
        c.coinAnimationContainer = parts.CoinLayer;
        c.amountPerCoin = 10;
        c.animationDuration = 0.65f;
        c.explodeAnimationDuration = 0.35f;
        c.minExpodeForce = 120f;
        c.maxExpodeForce = 280f;
        return c;
    }
}
