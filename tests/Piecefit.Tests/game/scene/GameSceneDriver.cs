using System.Numerics;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game.Scene;

/// <summary>
/// The real game scene on a headless player at one pixel per canvas unit, driven like a player drives
/// it: clicks and drags are pointer events at screen points, the back key is escape.
/// </summary>
internal sealed class GameSceneDriver : HeadlessScene
{
    public const float Frame = OneFrame;

    public GameSceneParts Parts { get; }

    public GameSceneDriver(string dataPath, GameSceneOptions? options = null, bool vpnCheck = false, bool startupChain = false,
        EngineServices? services = null, Action? beforeBuild = null) : base(dataPath: dataPath, services: services)
    {
        // Unless a test asks for it the start-up chain stays off: its consent sheet would take the first taps.
        if (!startupChain) QzKit.ServicesInitilizerSettings.i.isInitializeAutomatically = false;
        // A device without a VPN; unless a test asks for the check, remote configuration switches it off,
        // as it may for any player, so the overlay never holds the first taps of a game test.
        QzKit.NetworkInterfaces.Source = new QzKit.ScriptedNetworkInterfaces();
        if (!vpnCheck) QzUserConsent.VpnCheckLinks.IsSkip = static () => true;
        // Settings and platform facts that must stand before the boot reads them.
        beforeBuild?.Invoke();
        Parts = GameScene.Build(options);
        Player.RunLayout();
        Player.StepFrames(3);
    }

    public GameManager Game => Parts.Game!;
    public ScreenManager Screens => Parts.Screens!;
    public GameArea Area => Parts.GameScreen!.gameArea!;

    /// <summary>Starts the first level of the first pack and lets the board settle; the pack.</summary>
    public PackInfo StartFirstLevel()
    {
        var pack = Game.BundleInfos[0].packInfos[0];
        Game.StartLevel(pack, pack.LevelDatas[0]);
        Wait(0.8f);
        return pack;
    }

    /// <summary>Presses and releases the pointer on the middle of an element.</summary>
    public void Click(Element e) => ClickAt(e.LocalToScreen(e.Rect.Center));

    /// <summary>Presses and releases the pointer on the middle of an element within one frame, as a quick tap does.</summary>
    public void Tap(Element e)
    {
        var p = e.LocalToScreen(e.Rect.Center);
        Player.PointerDown(p);
        Player.PointerUp(p);
        Player.Step(Frame);
    }

    /// <summary>Presses escape, the back key, for one frame without waiting.</summary>
    public void BackKeyOnly() => PressBackKey();

    /// <summary>Clicks and lets the screen or popup animations settle.</summary>
    public void ClickAndSettle(Element e)
    {
        Click(e);
        Wait(0.8f);
    }

    /// <summary>Presses escape, the back key, and lets the switch settle.</summary>
    public void Back()
    {
        PressBackKey();
        Wait(0.8f);
    }

    /// <summary>Drags a piece from its tray cell to its solution (its bounds' corner) with pointer events.</summary>
    public void DragToSolution(int index)
    {
        DragBetween(BoardPoints.Tray(Area, index), BoardPoints.Solution(Area, index), 5);
    }

    /// <summary>Solves the level on the board, piece by piece.</summary>
    public void SolveLevel()
    {
        var count = Area.PolygonObjects.Count;
        for (var i = 0; i < count; i++) DragToSolution(i);
    }

    /// <summary>The pack entries on view in the bundle screen, in order.</summary>
    public List<PackListItem> PackItems() =>
        Parts.Bundles!.CardsOnView();

    /// <summary>The level tiles bound in the level list.</summary>
    public LevelListItem LevelItem(int index) =>
        Parts.Levels!.LevelList!.listItemPlaceholders[index].GetChild(0).GetComponent<LevelListItem>()!;

    /// <summary>A popup's named button.</summary>
    public static Element ButtonOf(Popup popup, string name) => popup.Element.Find("panel")!.Find(name)!;

    public bool IsOpen(Popup? popup) => popup is not null && Parts.Popups!.activePopups.Contains(popup);

    /// <summary>Quits first, as closing the window does, so the quit hooks write what they write.</summary>
    public override void Dispose()
    {
        Player.Quit();
        base.Dispose();
    }
}
