using System.Numerics;
using AdNetworks;
using Engine;
using Vorn;
using Vorn.Piecefit;

namespace Piecefit.Tests.Game;

/// <summary>
/// The game's scene at one pixel per UI unit: the managers, the level-complete and not-enough-coins
/// popups, and a 1000 × 1600 play area, built by the game's own board builder, whose board is
/// 1000 × 1000 on top of a 575-high tray.
/// </summary>
internal sealed class GameSceneFixture : HeadlessScene
{
    public Element Canvas { get; }
    public GameManager Game { get; }
    public CurrencyManager Currency { get; }
    public SaveManager Saves { get; }
    public GameEventManager Events { get; }
    public PopupManager Popups { get; }
    public RecordingPopup LevelComplete { get; }
    public RecordingPopup NotEnoughCoins { get; }
    public GameArea Area { get; }
    public List<string> Interstitials { get; } = new();

    public GameSceneFixture(string? dataPath = null, Action<GameManager>? configure = null, int startingCoins = 100) : base(dataPath: dataPath)
    {
        AdNetworksManager.instance.InterstitialRequested += Interstitials.Add;

        Canvas = CreateCanvas();

        var managers = new Element("managers", Canvas);
        managers.SetActive(false);
        Saves = managers.AddComponent<SaveManager>();
        Events = managers.AddComponent<GameEventManager>();
        Currency = managers.AddComponent<CurrencyManager>();
        Currency.currencyInfos = new List<CurrencyInfo>
        {
            new() { id = CurrencyManager.Coins, startingAmount = startingCoins },
            new() { id = CurrencyManager.Stars, startingAmount = 0 },
        };
        Game = managers.AddComponent<GameManager>();
        configure?.Invoke(Game);
        Popups = managers.AddComponent<PopupManager>();
        LevelComplete = MakePopup("level_complete");
        NotEnoughCoins = MakePopup("not_enough_coins");
        managers.SetActive(true);

        var areaElement = new Element("game_area", Canvas);
        areaElement.SetSize(new Vector2(1000, 1600));
        Area = BoardBuilder.Build(areaElement);
        // The shipped board and piece graphic, with the gap, ghost and hint timing the board's cases are
        // measured against (the area's own defaults).
        Area.spaceBetweenContainers = 25f;
        Area.polygonGhostAlpha = 0.5f;
        Area.hintAnimCurve = null;
        Area.hintAnimDuration = 1f;
        Area.Initialize();
        Player.RunLayout();
        Player.StepFrames(2);
    }

    private RecordingPopup MakePopup(string id)
    {
        var e = new Element(id, Canvas);
        e.Stretch();
        var p = e.AddComponent<RecordingPopup>();
        p.animDuration = 0f;
        Popups.popupInfos.Add(new PopupInfo(id, p));
        return p;
    }

    /// <summary>Starts a level through the game manager and lays it out on the board.</summary>
    public void Start(PackInfo pack, int levelIndex)
    {
        var level = pack.LevelDatas[levelIndex];
        Game.StartLevel(pack, level);
        Area.SetupLevel(level, Game.ActiveLevelSaveData!);
        Player.RunLayout();
    }

    /// <summary>Screen point of a point given in the board's grid units.</summary>
    public Vector2 BoardScreen(Vector2 grid)
    {
        var board = Area.Element.Find("board_container")!;
        var size = board.Rect.Size;
        return board.LocalToScreen(new Vector2(grid.X * Area.PolygonScale - size.X / 2f, grid.Y * Area.PolygonScale - size.Y / 2f));
    }

    /// <summary>Screen point of the centre of a piece's tray cell.</summary>
    public Vector2 TrayScreen(int index)
    {
        var marker = Area.PolygonObjects[index].polygonContainerMarker!;
        return marker.LocalToScreen(marker.Rect.Center);
    }

    /// <summary>
    /// The pointer position that floats a piece of <paramref name="pieceHeightCells"/> so its lower-left
    /// corner lies at grid point <paramref name="corner"/> (the pointer sits at the piece's bottom centre).
    /// </summary>
    public Vector2 PointerForCorner(Vector2 corner, float pieceWidthCells) =>
        BoardScreen(corner + new Vector2(pieceWidthCells / 2f, 0f));

    /// <summary>Drags with injected pointer events from one screen point to another and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int pointerId = 0) => DragBetween(from, to, 4, pointerId);
}
