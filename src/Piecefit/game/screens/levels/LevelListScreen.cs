using Engine;

namespace Vorn.Piecefit;

/// <summary>The levels of the selected pack in a recycling list; a click on an open level starts it.</summary>
public class LevelListScreen : Screen
{
    public LevelListItem? levelListItemTemplate;
    public Element? levelListContainer;
    public ScrollRect? levelListScrollRect;
    public Text? packNameText;

    private PackInfo? currentPackInfo;
    private RecyclableListHandler<LevelData>? levelList;

    /// <summary>The pack shown.</summary>
    public PackInfo? CurrentPackInfo => currentPackInfo;

    /// <summary>The list of the pack's levels, made on the first pack shown.</summary>
    public RecyclableListHandler<LevelData>? LevelList => levelList;

    public override void Initialize()
    {
        base.Initialize();
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
    }

    protected override void OnDestroy()
    {
        if (GameEventManager.Exists())
            GameEventManager.Instance?.UnRegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
    }

    public override void OnShowing() => levelList?.Refresh();

    /// <summary>A pack was chosen: show its levels from the top.</summary>
    public void OnPackSelected(string eventId, object[] data)
    {
        if (data.Length == 0 || data[0] is not PackInfo pack || ReferenceEquals(pack, currentPackInfo)) return;
        currentPackInfo = pack;
        if (packNameText is not null) packNameText.Value = pack.packName;
        if (levelListItemTemplate is null || levelListContainer is null || levelListScrollRect is null)
        {
            Log.Error("[LevelListScreen] OnPackSelected | the list's template, container or scroll view is not set");
            return;
        }
        if (levelList is null)
        {
            levelList = new RecyclableListHandler<LevelData>(pack.LevelDatas, levelListItemTemplate, levelListContainer, new ScrollRectListView(levelListScrollRect))
            {
                OnListItemClicked = OnLevelListItemClicked,
            };
            levelList.Setup();
        }
        else
        {
            levelList.UpdateDataObjects(pack.LevelDatas);
        }
        levelListScrollRect.StopMovement();
    }

    /// <summary>Starts an open level.</summary>
    public void OnLevelListItemClicked(LevelData level)
    {
        var game = GameManager.Instance;
        if (game is null || currentPackInfo is null || game.IsLevelLocked(level)) return;
        game.StartLevel(currentPackInfo, level);
    }
}
