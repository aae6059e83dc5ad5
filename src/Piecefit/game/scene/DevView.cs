using System.Collections;
using Engine;
using QzKit;
using QzUserConsent;

namespace Vorn.Piecefit;

/// <summary>
/// Development only: opens the scene at a given place a few frames after start, the way a player would
/// get there (screens, list clicks, pieces moved through the board's pointer handling).
/// </summary>
public sealed class DevView : Component
{
    /// <summary>The pack played by the board views: the first bundle's third (medium boards, a good handful of pieces).</summary>
    public const int BoardPackIndex = 2;

    /// <summary>The level played by the board views.</summary>
    public const int LevelIndex = 2;

    private DevViewKind kind;
    private GameSceneParts? parts;

    /// <summary>Sets where to go.</summary>
    public void Configure(DevViewKind view, GameSceneParts sceneParts)
    {
        kind = view;
        parts = sceneParts;
        // Staged before the scene wakes, so the services see it from their first check on.
        if (kind is DevViewKind.Consent or DevViewKind.ConsentServices)
        {
            UserConsentSettings.i.isForceGdprSet = true;
            UserConsentSettings.i.isForceGdprValue = true;
        }
        else
        {
            // A player outside the GDPR: consent settles without a sheet, so nothing stands over the view
            // (and on the VPN view the identifiers the sanity check waits for come).
            UserConsentSettings.i.isForceGdprSet = true;
            UserConsentSettings.i.isForceGdprValue = false;
            // The reminders' permission counts as granted in this scratch data, so its dialog stays away
            // too (on the VPN view it would come first and stand in front of the warning).
            if (kind != DevViewKind.NotifyPermission) Preferences.SetInt(PushControllerAndroid.GrantedPref, 1);
        }
        // On a scripted tunnel the server's default refuses the identifiers.
        if (kind == DevViewKind.Vpn)
            NetworkInterfaces.Source = new ScriptedNetworkInterfaces(new NetworkInterfaceInfo("tun0", true, true));
    }

    protected override void Start() => StartRoutine(kind switch
    {
        DevViewKind.Consent or DevViewKind.ConsentServices or DevViewKind.Vpn => Privacy(),
        DevViewKind.Review or DevViewKind.NotifyPermission => Prompt(),
        _ => Go(),
    });

    // The review card as the rate-us prompt opens it; the permission dialog as the reminders ask for it.
    private IEnumerator Prompt()
    {
        while (!UserConsentController.IsConsentSet) yield return null;
        yield return new WaitForSecondsRealtime(0.2f);
        if (kind == DevViewKind.Review) InappReviewsController.Show();
        else EngagementPlatform.Notifications.RequestPermission();
    }

    // The start-up chain asks for consent once the requirements are known; these views do it themselves.
    private IEnumerator Privacy()
    {
        while (!ConsentRequirements.IsReady) yield return null;
        UserConsentController.instance.AskConsent();
        if (kind != DevViewKind.ConsentServices) yield break;
        ConsentSheet? sheet;
        while ((sheet = (ConsentPlatform.Current as LocalConsentPlatform)?.Sheet) is null) yield return null;
        yield return new WaitForSecondsRealtime(0.1f);
        if (sheet.Alive()) sheet.MoreOptions();
    }

    private IEnumerator Go()
    {
        yield return null;
        yield return null;
        if (parts?.Screens is not { } screens || parts.Game is not { } game || game.BundleInfos.Count == 0) yield break;
        if (kind == DevViewKind.Main) yield break;
        if (kind is DevViewKind.AdBreak or DevViewKind.Interstitial or DevViewKind.Rewarded)
        {
            yield return AdsView();
            yield break;
        }
        screens.Show(ScreenManager.BUNDLES_SCREEN);
        if (kind == DevViewKind.Bundles) yield break;
        yield return new WaitForSeconds(0.5f);
        if (kind == DevViewKind.CoinsLockedPack)
        {
            parts.Bundles!.OnRightButtonClicked();
            yield return new WaitForSeconds(0.8f);
            var locked = game.BundleInfos[Math.Min(1, game.BundleInfos.Count - 1)].packInfos.FirstOrDefault(p => p.unlockType == PackUnlockType.Coins);
            if (locked is not null) parts.Bundles.OnPackItemSelected(0, locked);
            yield break;
        }
        if (kind == DevViewKind.StarsLockedPack)
        {
            var locked = game.BundleInfos[0].packInfos.FirstOrDefault(p => p.unlockType == PackUnlockType.Stars);
            if (locked is not null) parts.Bundles!.OnPackItemSelected(0, locked);
            yield break;
        }
        var pack = game.BundleInfos[0].packInfos[0];
        // Through the pack's own button, as a tap does, so its click sound plays. The log lines mark the
        // moments the sound check listens for.
        if (FirstPackButton(parts.Bundles!) is { } button)
        {
            Log.Info($"[DevView] pressing the first pack at frame {Time.FrameCount}");
            button.OnClick.Invoke();
        }
        else
        {
            parts.Bundles!.OnPackItemSelected(0, pack);
        }
        if (kind == DevViewKind.Levels) yield break;
        yield return new WaitForSeconds(0.5f);
        var big = kind is DevViewKind.BigBoard or DevViewKind.BigBoardOutlines or DevViewKind.BigBoardFree;
        var bundle = game.BundleInfos[big ? Math.Min(1, game.BundleInfos.Count - 1) : 0];
        var boardPack = big
            ? bundle.packInfos.OrderByDescending(p => p.LevelDatas.FirstOrDefault()?.PolygonDatas.Count ?? 0).First()
            : bundle.packInfos[Math.Min(BoardPackIndex, bundle.packInfos.Count - 1)];
        // The big views open the pack's first level: 21 pieces on a 22-cell board.
        var level = big ? boardPack.LevelDatas[0] : boardPack.LevelDatas[Math.Min(LevelIndex, boardPack.LevelDatas.Count - 1)];
        game.StartLevel(boardPack, level);
        yield return new WaitForSeconds(0.5f);

        var area = parts.GameScreen!.gameArea!;
        if (kind == DevViewKind.BigBoardOutlines) area.SetOutlines(true);
        var count = area.PolygonObjects.Count;
        var place = kind == DevViewKind.LevelComplete ? count : count / 2;
        for (var i = 0; i < place; i++)
        {
            if (i == count - 1)
            {
                // The last piece apart from the others, picked up a moment before it is let go: the
                // sound check hears the level's fanfare alone, not on top of the pieces' own sounds.
                yield return new WaitForSeconds(0.4f);
                Move(area, i, release: false);
                yield return new WaitForSeconds(0.3f);
                Log.Info($"[DevView] placing the last piece at frame {Time.FrameCount}");
                area.OnPointerUp(0, BoardPoints.Solution(area, i));
                yield return null;
                continue;
            }
            Move(area, i, release: true);
            yield return null;
        }
        if (kind == DevViewKind.RefusedDrop && place < count)
        {
            // Held over the first placed piece: the ghost shows the refusal tint; then let go, it flies back.
            var from = BoardPoints.Tray(area, place);
            var over = BoardPoints.Solution(area, 0);
            area.OnPointerDown(0, from);
            area.OnDrag(0, over);
            yield return new WaitForSeconds(1f);
            area.OnPointerUp(0, over);
            yield break;
        }
        if (kind is DevViewKind.HalfSolvedFree or DevViewKind.BigBoardFree)
        {
            yield return null;
            for (var i = place; i < count; i++)
            {
                var tray = BoardPoints.Tray(area, i);
                var solution = BoardPoints.Solution(area, i);
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[DevView] piece {0} tray {1:0.#},{2:0.#} solution {3:0.#},{4:0.#}", i, tray.X, tray.Y, solution.X, solution.Y));
            }
            yield break;
        }
        if (kind is not (DevViewKind.HalfSolved or DevViewKind.BigBoard or DevViewKind.BigBoardOutlines or DevViewKind.Banner)) yield break;
        if (place + 1 < count) area.DisplayHint(place + 1);
        if (place < count) Move(area, place, release: false);
    }

    // The ad views: each waits for the ad manager the window starts, then asks as the game would.
    private IEnumerator AdsView()
    {
        while (!AdNetworks.AdNetworksManager.Initialized) yield return null;
        var ads = AdNetworks.AdNetworksManager.instance;
        if (kind == DevViewKind.AdBreak)
        {
            Log.Info("[DevView] ad break: interstitial forced, timers skipped, while it loads");
            ads._ShowInterstitial(null, "", true, true);
            yield break;
        }
        if (kind == DevViewKind.Interstitial)
        {
            while (!ads.IsInterstitialLoaded()) yield return null;
            Log.Info("[DevView] interstitial: main preset, timers skipped");
            ads.ShowInterstitialNoTimers("");
            yield break;
        }
        while (!ads.RewardedVideoLoaded()) yield return null;
        PopupManager.Instance?.Show("not_enough_coins");
        yield return new WaitForSecondsRealtime(0.6f);
        var button = SceneManager.Current.FindObjectsOfType<RewardAdButton>().FirstOrDefault(b => b.Element.ActiveInHierarchy);
        Log.Info("[DevView] rewarded: pressing the reward button " + (button is null ? "(none found)" : button.Element.Name));
        button?.OnClicked();
    }

    // The first pack entry's button on the bundle screen, when it takes a tap.
    private static Button? FirstPackButton(BundleScreen bundles)
    {
        foreach (var card in bundles.CardsOnView())
        {
            if (card.Index != 0) continue;
            return card.GetComponent<Button>() is { } b && b.IsInteractable() ? b : null;
        }
        return null;
    }

    // Drags a piece from its tray cell to just off its solution so the ghost shows where it will land.
    private static void Move(GameArea area, int index, bool release)
    {
        var from = BoardPoints.Tray(area, index);
        var to = BoardPoints.Solution(area, index);
        area.OnPointerDown(0, from);
        // Just under half a cell off in grid units, so it still rounds to the solution at any window scale.
        var b = area.ActiveLevelData!.PolygonDatas[index].gridBounds;
        var held = release ? to : BoardPoints.Board(area, new System.Numerics.Vector2(b.X + b.Width / 2f + 0.45f, b.Y - 0.45f));
        area.OnDrag(0, held);
        if (release) area.OnPointerUp(0, to);
    }
}
