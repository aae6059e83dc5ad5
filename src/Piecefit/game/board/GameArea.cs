using System.Numerics;
using AdNetworks;
using Engine;
using Vorn.Piecefit;

namespace Vorn;

/// <summary>
/// The play area: a square board on top and the tray of pieces below it. The player drags pieces from
/// the tray or the board; a translucent ghost shows where a piece would land, and on release it snaps to
/// whole cells when it lies over the board and overlaps no placed piece, or goes back to its tray cell.
/// Every placement and removal goes to the game manager, which detects completion.
/// </summary>
public sealed partial class GameArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Element? polygonImageTemplate;
    public Element? boardContainer;
    public Element? polygonContainer;
    public float spaceBetweenContainers = 25f;
    public bool showGridLines = true;
    public Color gridLineColor = Color.White;
    public float gridLineThickness = 4f;
    public int polygonsInRow = 5;
    public bool polygonsFitCell = true;

    /// <summary>The share of its tray cell the (largest) piece may fill: below 1 it leaves room between pieces.</summary>
    public float trayCellFill = 1f;
    public float polygonGhostAlpha = 0.5f;
    public List<(Color From, Color To)> polygonGradients = PieceGradients.Default.ToList();
    public float hintMinAlpha = 0.5f;
    public float hintMaxAlpha = 0.5f;
    public AnimationCurve? hintAnimCurve;
    public float hintAnimDuration = 1f;

    private ObjectPool? polygonImagePool;
    private Element? placedPolygonsContainer;
    private Element? polygonHintsContainer;
    private GridLines? gridLines;
    private LevelData? activeLevelData;
    private float polygonScale = 1f;
    private List<PolygonObject> polygonObjects = new();
    // The pieces on the board by their bounds, so a drop is checked against its neighbours only.
    private BoxGrid boardBoxes = new(1f);
    private List<PolygonObject> hintPolygonObjects = new();
    private readonly List<Element> polygonMarkers = new();
    private float polygonContainerScale = float.MaxValue;
    private bool isPointerActive;
    private int activePointerId;
    private PolygonObject? activePolygonObject;
    private PolygonObject? activePolygonObjectGhost;
    private bool initialized;
    private bool outlinesOn;
    private int[] pieceGradients = Array.Empty<int>();

    /// <summary>The level on the board; null once it is completed, which blocks input.</summary>
    public LevelData? ActiveLevelData => activeLevelData;

    /// <summary>The pieces of the level, in index order.</summary>
    public IReadOnlyList<PolygonObject> PolygonObjects => polygonObjects;

    /// <summary>The hint copies shown.</summary>
    public IReadOnlyList<PolygonObject> HintPolygonObjects => hintPolygonObjects;

    /// <summary>The piece being dragged, if any.</summary>
    public PolygonObject? ActivePolygonObject => activePolygonObject;

    /// <summary>The ghost of the piece being dragged, if any.</summary>
    public PolygonObject? ActivePolygonObjectGhost => activePolygonObjectGhost;

    /// <summary>UI size of one cell.</summary>
    public float PolygonScale => polygonScale;

    /// <summary>
    /// Makes the pool and the board's inner containers and listens for level completion; runs once. The
    /// board, the tray and the piece template come from <see cref="BoardBuilder"/>; without them the area
    /// logs the fault and stays empty.
    /// </summary>
    public void Initialize()
    {
        if (initialized) return;
        if (boardContainer is null || polygonContainer is null || polygonImageTemplate is null)
        {
            Log.Error("[GameArea] Initialize | the board, the tray or the piece template is missing: build the area with BoardBuilder");
            return;
        }
        initialized = true;
        polygonObjects = new List<PolygonObject>();
        hintPolygonObjects = new List<PolygonObject>();

        // A transparent surface so presses anywhere in the area reach the board.
        if (Element.GetComponent<Graphic>() is null) Element.AddComponent<Image>().Color = Color.Clear;

        var poolContainer = ObjectPool.CreatePoolContainer(Element, "polygon_image_pool");
        polygonImagePool = new ObjectPool(polygonImageTemplate, 2, poolContainer);

        var board = Board;
        placedPolygonsContainer = new Element("placed_polygons_container", board);
        placedPolygonsContainer.Stretch();
        polygonHintsContainer = new Element("polygon_hints_container", board);
        polygonHintsContainer.Stretch();

        if (showGridLines)
        {
            var lines = new Element("grid_lines", placedPolygonsContainer);
            lines.Stretch();
            gridLines = lines.AddComponent<GridLines>();
            gridLines.Color = gridLineColor;
            gridLines.Thickness = gridLineThickness;
        }

        outlinesOn = SettingsPopup.PieceOutlinesOn;
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
    }

    /// <summary>True while pieces are drawn with outlines and fill patterns.</summary>
    public bool OutlinesOn => outlinesOn;

    /// <summary>Draws every piece, hint and ghost with an outline and its own pattern, or plain; at once and for later levels.</summary>
    public void SetOutlines(bool on)
    {
        outlinesOn = on;
        foreach (var piece in polygonObjects.Concat(hintPolygonObjects))
            piece.polygonImage.SetOutline(on, PatternOf(piece.index));
        activePolygonObjectGhost?.polygonImage.SetOutline(on, PatternOf(activePolygonObjectGhost.index));
    }

    /// <summary>The gradient number each piece of the level shows, in index order.</summary>
    public IReadOnlyList<int> PieceGradientIndices => pieceGradients;

    private int PatternOf(int index) => index < pieceGradients.Length ? pieceGradients[index] % PiecePatterns.Count : index % PiecePatterns.Count;

    protected override void OnDestroy()
    {
        if (GameEventManager.Exists())
            GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
    }

    private Element Board => boardContainer!;

    private Element Tray
    {
        get
        {
            polygonContainer!.GetOrAddComponent<CellGrid>();
            return polygonContainer;
        }
    }

    /// <summary>Lays the level out and restores its saved pieces and hints, without reporting them again.</summary>
    public void SetupLevel(LevelData levelData, LevelSaveData saveData)
    {
        Initialize();
        if (!initialized) return;
        activeLevelData = levelData;
        SizeAndPositionContainers();
        Clear();
        ResetSolvedBoard();

        var gridSize = Math.Max(1, levelData.GridSize);
        polygonScale = Board.Rect.Width / gridSize;
        boardBoxes = new BoxGrid(BoxGrid.CellSizeFor(gridSize, levelData.PolygonDatas.Count));
        if (gridLines is not null) gridLines.GridSize = gridSize;
        pieceGradients = PieceColouring.Assign(levelData, polygonGradients.Count);

        SetupPolygonContainer(levelData.PolygonDatas.Count);
        CreatePolygonImages();

        for (var k = 0; k < polygonObjects.Count; k++)
        {
            if (saveData.placedPositions.TryGetValue(k, out var g)) MovePolygonToBoard(polygonObjects[k], g, false);
            if (saveData.hintsDisplayed.Contains(k)) DisplayHint(k);
        }
    }

    /// <summary>The board becomes a square of the area's width on top, the tray fills what is left below the gap.</summary>
    public void SizeAndPositionContainers()
    {
        var size = Element.Rect.Size;
        float w = size.X, h = size.Y;
        var trayHeight = h - spaceBetweenContainers - w;

        var board = Board;
        board.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        board.Pivot = new Vector2(0.5f, 0.5f);
        board.SizeDelta = new Vector2(w, w);
        board.AnchoredPosition = new Vector2(0f, h / 2f - w / 2f);

        var tray = Tray;
        tray.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        tray.Pivot = new Vector2(0.5f, 0.5f);
        tray.SizeDelta = new Vector2(w, trayHeight);
        tray.AnchoredPosition = new Vector2(0f, trayHeight / 2f - h / 2f);
    }

    /// <summary>Chooses the tray's columns and rows for <paramref name="count"/> pieces, adding a row, then a column, in turn.</summary>
    public static (int Columns, int Rows) TrayGridSize(int startColumns, int count)
    {
        var columns = Math.Max(1, startColumns);
        var rows = 1;
        var addRow = true;
        while (columns * rows < count)
        {
            if (addRow) rows++;
            else columns++;
            addRow = !addRow;
        }
        return (columns, rows);
    }

    private void SetupPolygonContainer(int count)
    {
        var (columns, rows) = TrayGridSize(polygonsInRow, count);
        var grid = Tray.GetOrAddComponent<CellGrid>();
        var size = Tray.Rect.Size;
        grid.constraintCount = columns;
        grid.cellSize = new Vector2(
            (size.X - grid.spacing.X * (columns - 1) - grid.paddingLeft - grid.paddingRight) / columns,
            (size.Y - grid.spacing.Y * (rows - 1) - grid.paddingTop - grid.paddingBottom) / rows);
    }

    private void CreatePolygonImages()
    {
        var grid = Tray.GetOrAddComponent<CellGrid>();
        polygonContainerScale = float.MaxValue;
        var pieces = activeLevelData!.PolygonDatas;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = CreatePolygonObject(i);
            polygonObjects.Add(piece);

            var marker = new Element("polygon_marker", Tray);
            polygonMarkers.Add(marker);
            piece.polygonContainerMarker = marker;

            var imageSize = piece.polygonImage.Element.SizeDelta;
            var fit = MathF.Min(grid.cellSize.X / imageSize.X, grid.cellSize.Y / imageSize.Y) * trayCellFill;
            if (polygonsFitCell)
            {
                piece.polygonImage.Element.LocalScale = new Vector2(fit, fit);
                piece.scaleInMarker = fit;
            }
            else
            {
                polygonContainerScale = MathF.Min(polygonContainerScale, fit);
            }
        }
        grid.RebuildLayout();
        foreach (var piece in polygonObjects) MovePolygonToContainer(piece);
    }

    private PolygonObject CreatePolygonObject(int index)
    {
        var level = activeLevelData!;
        var data = level.PolygonDatas[index];
        var element = polygonImagePool!.GetObject();
        var image = element.GetComponent<IPolygonImage>()
                    ?? throw new InvalidOperationException("The piece image template has no piece image component.");
        StopMotion(element);

        var gradient = polygonGradients.Count == 0 || index >= pieceGradients.Length
            ? (Color.White, Color.White)
            : polygonGradients[pieceGradients[index]];
        image.SetOutline(outlinesOn, PatternOf(index));
        image.SetPolygon(data, level.GridSize, gradient);
        image.Graphic.Color = image.Graphic.Color.WithAlpha(1f);
        element.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.LocalRotation = 0f;
        element.LocalScale = Vector2.One;
        element.SizeDelta = new Vector2(data.gridBounds.Width, data.gridBounds.Height) * polygonScale;
        return new PolygonObject(index, image);
    }

    /// <summary>Shows the pulsing copy of a piece at its solution position.</summary>
    public void DisplayHint(int polygonIndex)
    {
        if (activeLevelData is null || polygonIndex < 0 || polygonIndex >= activeLevelData.PolygonDatas.Count) return;
        var hint = CreatePolygonObject(polygonIndex);
        hintPolygonObjects.Add(hint);

        var graphic = hint.polygonImage.Graphic;
        var c = graphic.Color;
        var pulse = UIAnimation.Color(graphic, c.WithAlpha(hintMinAlpha), c.WithAlpha(hintMaxAlpha), hintAnimDuration);
        pulse.style = UIAnimation.Style.Custom;
        pulse.animationCurve = hintAnimCurve;
        pulse.loopType = UIAnimation.LoopType.Reverse;
        pulse.startOnFirstFrame = true;
        pulse.Play();

        var b = activeLevelData.PolygonDatas[polygonIndex].gridBounds;
        MovePolygonToBoard(hint, new Vector2(b.X, b.Y), true);
    }

    /// <summary>Returns every piece image to the pool, removes the tray cells and stops the hints.</summary>
    public void Clear()
    {
        ClearFocus();
        foreach (var hint in hintPolygonObjects)
        {
            foreach (var a in hint.polygonImage.Element.GetComponents<UIAnimation>()) a.Stop();
            UIAnimation.DestroyAllAnimations(hint.polygonImage.Element);
        }
        foreach (var piece in polygonObjects)
        {
            StopMotion(piece.polygonImage.Element);
            ObjectPool.ReturnObjectToPool(piece.polygonImage.Element);
        }
        foreach (var hint in hintPolygonObjects) ObjectPool.ReturnObjectToPool(hint.polygonImage.Element);
        if (activePolygonObjectGhost is not null) ObjectPool.ReturnObjectToPool(activePolygonObjectGhost.polygonImage.Element);
        foreach (var marker in polygonMarkers) Destroy(marker);
        polygonMarkers.Clear();
        if (polygonContainer is not null)
        {
            // Markers of an earlier level are only removed at the end of the frame; keep them out of the grid meanwhile.
            foreach (var child in polygonContainer.Children.ToArray())
                if (child.Name == "polygon_marker") child.SetActive(false);
        }
        polygonObjects.Clear();
        boardBoxes.Clear();
        hintPolygonObjects.Clear();
        activePolygonObject = null;
        activePolygonObjectGhost = null;
        isPointerActive = false;
        solvedLevelData = null;
    }

    private void MovePolygonToContainer(PolygonObject piece)
    {
        var image = piece.polygonImage.Element;
        if (piece.polygonContainerMarker is { } marker)
        {
            image.SetParent(marker);
            image.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            image.AnchoredPosition = Vector2.Zero;
        }
        var scale = polygonsFitCell ? piece.scaleInMarker : polygonContainerScale;
        image.LocalScale = new Vector2(scale, scale);
        RestShadow(image);
        piece.polygonImage.ShadowOn = true;
        TakeOffBoard(piece);
    }

    /// <summary>Marks the piece as off the board and takes it out of the board's broad phase.</summary>
    private void TakeOffBoard(PolygonObject piece)
    {
        piece.isOnBoard = false;
        boardBoxes.Remove(piece.index);
    }

    private Rect BoundsAt(PolygonObject piece, Vector2 gridPosition)
    {
        var b = activeLevelData!.PolygonDatas[piece.index].gridBounds;
        return new Rect(gridPosition.X, gridPosition.Y, b.Width, b.Height);
    }

    private void MovePolygonToBoard(PolygonObject piece, Vector2 gridPosition, bool isHint)
    {
        var image = piece.polygonImage.Element;
        piece.polygonImage.ShadowOn = false;
        image.SetParent(isHint ? polygonHintsContainer : placedPolygonsContainer);
        image.LocalScale = Vector2.One;
        image.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var imageSize = image.SizeDelta;
        var boardSize = Board.Rect.Size;
        image.AnchoredPosition = new Vector2(
            imageSize.X / 2f + polygonScale * gridPosition.X - boardSize.X / 2f,
            imageSize.Y / 2f + polygonScale * gridPosition.Y - boardSize.Y / 2f);
        piece.gridPosition = gridPosition;
        piece.isOnBoard = true;
        // Hints and the drag ghost are copies: only the piece itself takes room on the board.
        if (!isHint && piece.index < polygonObjects.Count && ReferenceEquals(polygonObjects[piece.index], piece))
            boardBoxes.Add(piece.index, BoundsAt(piece, gridPosition));
    }

}
