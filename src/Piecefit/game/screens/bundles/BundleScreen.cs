using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// The packs of one bundle at a time, with arrows to the neighbouring bundles. Switching bundles slides
/// the old list out and the new one in; two list containers take turns so both are seen while sliding.
/// Each container is a recycling list: only the cards in view exist, so a bundle of thousands of packs
/// opens as fast as one of five.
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

    // Per container, one recycling list per item template (bundles may bring their own).
    private readonly Dictionary<Element, Dictionary<Element, RecyclableListHandler<PackInfo>>> packLists = new();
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
        packListContainerClone = Element.Instantiate(packListContainer, packListContainer.Parent);
        packListContainerClone.Name = packListContainer.Name + "_clone";
        packListContainerClone.SetActive(false);
        packLists.Clear();
        foreach (var bundle in Bundles)
        {
            if (bundle.packListItemTemplate?.GetComponent<PackListItem>() is null)
                Log.Error("[BundleScreen] Initialize | bundle \"" + bundle.bundleName + "\" has no pack list item template with a PackListItem; its packs are not listed");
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
        var template = currentBundleIndex >= 0 && currentBundleIndex < bundles.Count
            ? bundles[currentBundleIndex].packListItemTemplate?.GetComponent<PackListItem>()
            : null;
        if (!packLists.TryGetValue(container, out var lists)) packLists[container] = lists = new();
        // Lists of other templates in this container give their places up.
        foreach (var (other, list) in lists)
            if (template is null || other != template.Element) list.UpdateDataObjects(new List<PackInfo>());
        if (template is null || packListScrollRect is null) return;

        var packs = bundles[currentBundleIndex].packInfos;
        if (!lists.TryGetValue(template.Element, out var handler))
        {
            handler = new RecyclableListHandler<PackInfo>(packs, template, container, new ScrollRectListView(packListScrollRect))
            {
                OnListItemClicked = pack => OnPackItemSelected(Bundles[currentBundleIndex].packInfos.IndexOf(pack), pack),
                // A card fills its place in the list, whatever corner its template was anchored to.
                OnListItemCreated = card =>
                {
                    card.Element.SetAnchors(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f));
                    card.Element.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                    card.Element.AnchoredPosition = System.Numerics.Vector2.Zero;
                },
            };
            lists[template.Element] = handler;
            handler.Setup();
        }
        else
        {
            handler.UpdateDataObjects(packs);
        }
    }

    /// <summary>The cards on view in the list shown, top to bottom (the recycling list makes no others).</summary>
    public List<PackListItem> CardsOnView()
    {
        var cards = new List<PackListItem>();
        if (ActivePackListContainer is not { } list) return cards;
        foreach (var place in list.Children)
        {
            if (!place.ActiveInHierarchy || place.ChildCount == 0) continue;
            if (place.GetChild(0).GetComponent<PackListItem>() is { } card && card.Element.ActiveInHierarchy) cards.Add(card);
        }
        return cards;
    }

    /// <summary>Takes every card out of a container (its places stay, for the next fill).</summary>
    private void EmptyContainer(Element container)
    {
        if (!packLists.TryGetValue(container, out var lists)) return;
        foreach (var list in lists.Values) list.RemoveAllListItems();
    }

    private void MakeScrollContent(Element container)
    {
        container.AnchoredPosition = new System.Numerics.Vector2(container.AnchoredPosition.X, 0f);
        if (packListScrollRect is null) return;
        packListScrollRect.Content = container;
        packListScrollRect.StopMovement();
    }
}
