using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Lists;

/// <summary>An expandable item that records its life.</summary>
internal sealed class RecordingExpandableItem : ExpandableListItem<int>
{
    public readonly List<(int Data, bool Expanded)> Setups = new();
    public int Inits;
    public int Collapses;
    public int Removals;
    public override void Initialize(int dataObject) => Inits++;
    public override void Setup(int dataObject, bool isExpanded) => Setups.Add((dataObject, isExpanded));
    public override void Collapsed() => Collapses++;
    public override void Removed() => Removals++;
}

/// <summary>A 1000 × 1000 viewport over an expandable list of 100-high items.</summary>
internal sealed class ExpandableListFixture : HeadlessScene
{
    /// <summary>Length of one test frame; the expand animation (0.3 s) takes three.</summary>
    public const float Frame = 0.1f;

    public Element Content { get; }
    public FakeScrollView Scroll { get; }
    public ExpandableListHandler<int> List { get; }
    public int Created { get; private set; }

    public ExpandableListFixture(int count)
    {
        (var viewport, Content) = ListFixture.BuildViewport();
        var template = Element.CreateTemplate("item");
        template.SetSize(new Vector2(1000, 100));
        var item = template.AddComponent<RecordingExpandableItem>();
        Scroll = new FakeScrollView(viewport);
        List = new ExpandableListHandler<int>(Enumerable.Range(0, count).ToList(), item, Content, Scroll);
        List.OnItemCreated = _ => Created++;
        Player.StepFrames(1);
        List.Setup();
    }

    /// <summary>The content's top is this far above the viewport's top.</summary>
    public float ScrollY => Content.AnchoredPosition.Y;

    /// <summary>Moves the content so its top is <paramref name="y"/> above the viewport's top.</summary>
    public void ScrollTo(float y)
    {
        Content.AnchoredPosition = new Vector2(0, y);
        Scroll.PositionChanged.Invoke(Vector2.Zero);
    }

    /// <summary>Steps past every animation.</summary>
    public void Settle() => Player.StepFrames(6, Frame);

    public float HeightOf(int index) => List.listItemPlaceholders[index].Rect.Height;

    /// <summary>Distance from the viewport's top to the top of placeholder <paramref name="index"/>.</summary>
    public float TopInView(int index)
    {
        var p = List.listItemPlaceholders[index];
        return -p.AnchoredPosition.Y - p.Rect.Height / 2f - ScrollY;
    }

    /// <summary>Distance from the viewport's top to the centre of placeholder <paramref name="index"/>.</summary>
    public float CentreInView(int index) => TopInView(index) + HeightOf(index) / 2f;

    public List<int> Shown() => List.listItemPlaceholders
        .Select((p, i) => (p, i)).Where(t => t.p.ChildCount > 0).Select(t => t.i).ToList();

    public RecordingExpandableItem ItemAt(int index) =>
        List.listItemPlaceholders[index].GetChild(0).GetComponent<RecordingExpandableItem>()!;

    public IEnumerable<RecordingExpandableItem> Copies =>
        List.listItemPool.poolObjects.Select(p => p.Element.GetComponent<RecordingExpandableItem>()!);

    /// <summary>Hosts of routines started through the kit's throw-away routine starter.</summary>
    public int RoutineHosts => SceneManager.Current.FindObjectsOfType<QzKit.RoutineStarter>().Count;
}
