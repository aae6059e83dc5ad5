using System.Collections;
using System.Numerics;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Development only: the views of undo, keyboard play, codes, the daily puzzle and records, reached the
/// way a player reaches them (buttons, keys and the board's own placement calls).
/// </summary>
public sealed class PlayDevView : Component
{
    /// <summary>The code the code views play.</summary>
    public static readonly LevelCode ShownCode = LevelCode.Create(12, 7_654_321);

    private DevViewKind kind;
    private GameSceneParts? parts;

    /// <summary>True for the views this component opens.</summary>
    public static bool Handles(DevViewKind view) => view is DevViewKind.DailyEntry or DevViewKind.PlayCode or DevViewKind.CodeBoard
        or DevViewKind.KeyboardFocus or DevViewKind.KeyboardHold or DevViewKind.KeyboardPlay or DevViewKind.NewRecord or DevViewKind.Keys or DevViewKind.DailyComplete;

    /// <summary>Sets where to go.</summary>
    public void Configure(DevViewKind view, GameSceneParts sceneParts)
    {
        kind = view;
        parts = sceneParts;
        // A player outside the GDPR, staged before the scene wakes: consent settles without a sheet, so
        // the board, the lists and the popups of these views are not covered by it.
        QzUserConsent.UserConsentSettings.i.isForceGdprSet = true;
        QzUserConsent.UserConsentSettings.i.isForceGdprValue = false;
        // The reminders' permission counts as granted in this scratch data, so its dialog stays away too.
        Preferences.SetInt(QzKit.PushControllerAndroid.GrantedPref, 1);
        // The keyboard's run through a level meets no ad break halfway: ads are switched off in this scratch data.
        if (view == DevViewKind.KeyboardPlay) AdNetworks.AdsUtils.AdsEnabled = false;
    }

    protected override void Start() => StartRoutine(Go());

    private IEnumerator Go()
    {
        yield return null;
        yield return null;
        if (parts?.Screens is not { } screens || parts.Game is not { } game || game.BundleInfos.Count == 0) yield break;
        screens.Show(ScreenManager.BUNDLES_SCREEN);
        yield return new WaitForSeconds(0.5f);
        switch (kind)
        {
            case DevViewKind.DailyEntry:
                yield break;
            case DevViewKind.Keys:
                parts.Popups!.Show("settings");
                yield return new WaitForSeconds(0.4f);
                parts.Popups.Show(PopupBuilders.KeysPopupId);
                yield break;
            case DevViewKind.PlayCode:
                parts.PlayCodeButton!.OnClick.Invoke();
                yield return new WaitForSeconds(0.4f);
                var text = ShownCode.ToString();
                parts.PlayCode!.field!.Value = text[..^1] + (text[^1] == 'A' ? 'B' : 'A');
                parts.PlayCode.Play();
                yield break;
            case DevViewKind.DailyComplete:
                parts.DailyButton!.OnClick.Invoke();
                yield return new WaitForSeconds(0.6f);
                Solve(parts.GameScreen!.gameArea!);
                yield break;
            case DevViewKind.KeyboardPlay:
                var first = game.BundleInfos[0].packInfos[0];
                Log.Info("[PlayDevView] keyboard play: " + first.packName + ", level 1, ready for keys");
                game.StartLevel(first, first.LevelDatas[0]);
                yield break;
            case DevViewKind.CodeBoard:
                parts.Generated!.StartCode(ShownCode);
                yield return new WaitForSeconds(0.6f);
                PlaceHalf(parts.GameScreen!.gameArea!);
                yield break;
        }

        var pack = game.BundleInfos[0].packInfos[Math.Min(DevView.BoardPackIndex, game.BundleInfos[0].packInfos.Count - 1)];
        var level = pack.LevelDatas[Math.Min(DevView.LevelIndex, pack.LevelDatas.Count - 1)];
        game.StartLevel(pack, level);
        yield return new WaitForSeconds(0.6f);
        var area = parts.GameScreen!.gameArea!;
        if (kind == DevViewKind.NewRecord)
        {
            // A first solve with a detour (a piece placed and undone) and some thinking time, then a quick clean one.
            yield return new WaitForSeconds(2f);
            var b = level.PolygonDatas[0].gridBounds;
            area.PlacePiece(0, new Vector2(b.X, b.Y));
            parts.History!.Undo();
            Solve(area);
            yield return new WaitForSeconds(1.2f);
            parts.LevelComplete!.Close(PopupChoices.BackToLevelList);
            yield return new WaitForSeconds(0.6f);
            game.StartLevel(pack, level);
            yield return new WaitForSeconds(0.6f);
            Solve(area);
            yield break;
        }

        // Keys, as a player presses them: the first pieces walked to their places, then the focus moved on.
        var placed = area.PolygonObjects.Count / 2;
        for (var i = 0; i < placed; i++)
        {
            for (var k = 0; k <= area.PolygonObjects.Count && area.FocusedIndex != i; k++) area.FocusNext();
            area.PickUpFocused();
            var s = level.PolygonDatas[i].gridBounds;
            var guard = 0;
            while (area.KeyboardCell != new Vector2(s.X, s.Y) && guard++ < 200)
                area.MoveHeld(Math.Sign(s.X - area.KeyboardCell.X), area.KeyboardCell.X == s.X ? Math.Sign(s.Y - area.KeyboardCell.Y) : 0);
            area.DropHeld();
            yield return null;
        }
        for (var k = 0; k <= area.PolygonObjects.Count && area.FocusedIndex < placed; k++) area.FocusNext();
        if (kind == DevViewKind.KeyboardHold)
        {
            area.PickUpFocused();
            area.MoveHeld(1, 1);
        }
    }

    private static void PlaceHalf(GameArea area)
    {
        var pieces = area.ActiveLevelData!.PolygonDatas;
        for (var i = 0; i < pieces.Count / 2; i++) area.PlacePiece(i, new Vector2(pieces[i].gridBounds.X, pieces[i].gridBounds.Y));
    }

    private static void Solve(GameArea area)
    {
        var pieces = area.ActiveLevelData!.PolygonDatas;
        for (var i = 0; i < pieces.Count && area.ActiveLevelData is not null; i++)
            area.PlacePiece(i, new Vector2(pieces[i].gridBounds.X, pieces[i].gridBounds.Y));
    }
}
