using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The packs of one bundle at a time, with arrows to the neighbouring bundles. Switching bundles slides
/// the old list out and the new one in; two list containers take turns so both are seen while sliding.
/// </summary>
public partial class BundleScreen : Screen
{
    /// <summary>Seconds of the slide between bundles.</summary>
    public const float SlideDuration = 0.5f;

    /// <summary>Seconds of the header's text swap.</summary>
    public const float HeaderSwapDuration = 0.5f;

    public Text? bundleText;
    public Button? leftBundleButton;
    public Button? rightBundleButton;
    public Element? packListContainer;
    public ScrollRect? packListScrollRect;

    private readonly List<ObjectPool> packListPools = new();
    private Element? packListContainerClone;
    private bool packListContainerIsActive = true;
    private int previousBundleIndex = -1;
    private int currentBundleIndex;
    private bool isAnimatingContainers;

    /// <summary>The bundle shown.</summary>
    public int CurrentBundleIndex => currentBundleIndex;

    /// <summary>True while the lists slide.</summary>
    public bool IsAnimatingContainers => isAnimatingContainers;

    /// <summary>The list container on view.</summary>
    public Element? ActivePackListContainer => packListContainerIsActive ? packListContainer : packListContainerClone;

    /// <summary>The list container off view.</summary>
    public Element? NonActivePackListContainer => packListContainerIsActive ? packListContainerClone : packListContainer;

    private static List<BundleInfo> Bundles => GameManager.Instance?.BundleInfos ?? new List<BundleInfo>();

    public override void Initialize()
    {
        base.Initialize();
        if (packListContainer is null)
        {
            Log.Error("[BundleScreen] Initialize | no pack list container");
            return;
        }
        var poolContainer = ObjectPool.CreatePoolContainer(Element, "pool_container");
        packListContainerClone = Element.Instantiate(packListContainer, packListContainer.Parent);
        packListContainerClone.Name = packListContainer.Name + "_clone";
        packListContainerClone.SetActive(false);
        packListPools.Clear();
        foreach (var bundle in Bundles)
        {
            if (bundle.packListItemTemplate is null)
            {
                Log.Error("[BundleScreen] Initialize | bundle \"" + bundle.bundleName + "\" has no pack list item template");
                packListPools.Add(new ObjectPool(Element.CreateTemplate("missing_pack_item"), 0, poolContainer));
                continue;
            }
            packListPools.Add(new ObjectPool(bundle.packListItemTemplate, 1, poolContainer));
        }
        previousBundleIndex = -1;
        SetBundleIndex(0);
        packListContainerIsActive = true;
    }

    /// <summary>Selects a bundle and tells the others.</summary>
    public void SetBundleIndex(int index)
    {
        currentBundleIndex = index;
        if (index >= 0 && index < Bundles.Count)
            GameEventManager.Instance?.SendEvent(GameEventManager.BundleSelectedEventId, Bundles[index]);
    }

    public override void OnShowing() => RefreshPackList();

    /// <summary>Fills the list on view again, without animation.</summary>
    public void RefreshPackList()
    {
        if (ActivePackListContainer is not { } active) return;
        ObjectPool.ReturnChildObjectsToPool(active);
        UpdateHeader(false);
        FillContainer(active);
        MakeScrollContent(active);
    }

    /// <summary>Goes one bundle to the left; ignored while the lists slide.</summary>
    public void OnLeftButtonClicked() => Step(-1);

    /// <summary>Goes one bundle to the right; ignored while the lists slide.</summary>
    public void OnRightButtonClicked() => Step(+1);

    private void Step(int direction)
    {
        if (isAnimatingContainers) return;
        var target = currentBundleIndex + direction;
        if (target < 0 || target >= Bundles.Count) return;
        previousBundleIndex = currentBundleIndex;
        SetBundleIndex(target);
        SlideToCurrentBundle(direction);
    }

    private void UpdateHeader(bool animate)
    {
        var bundles = Bundles;
        if (leftBundleButton is not null) leftBundleButton.Interactable = currentBundleIndex > 0;
        if (rightBundleButton is not null) rightBundleButton.Interactable = currentBundleIndex < bundles.Count - 1;
        if (bundleText is null || currentBundleIndex < 0 || currentBundleIndex >= bundles.Count) return;
        var name = bundles[currentBundleIndex].bundleName;
        if (animate) UIAnimation.SwapText(bundleText, name, HeaderSwapDuration);
        else bundleText.Value = name;
    }

    private void FillContainer(Element container)
    {
        var bundles = Bundles;
        if (currentBundleIndex < 0 || currentBundleIndex >= bundles.Count || currentBundleIndex >= packListPools.Count) return;
        var packs = bundles[currentBundleIndex].packInfos;
        for (var i = 0; i < packs.Count; i++)
        {
            var element = packListPools[currentBundleIndex].GetObject(container);
            element.SetAsLastSibling();
            if (element.GetComponent<PackListItem>() is not { } item)
            {
                Log.Error("[BundleScreen] FillContainer | the pack list item template has no PackListItem");
                continue;
            }
            item.Setup(packs[i]);
            item.Index = i;
            item.Data = packs[i];
            item.OnListItemClicked = (index, data) => { if (data is PackInfo p) OnPackItemSelected(index, p); };
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(container);
    }

    private void MakeScrollContent(Element container)
    {
        container.AnchoredPosition = new System.Numerics.Vector2(container.AnchoredPosition.X, 0f);
        if (packListScrollRect is null) return;
        packListScrollRect.Content = container;
        packListScrollRect.StopMovement();
    }
}
