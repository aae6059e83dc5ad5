using System.Numerics;
using Engine;
using Vorn;

namespace Piecefit.Tests.Kit.UI.Lists;

/// <summary>Stacks active children from the top, centred anchors, as the scene's vertical layout does.</summary>
internal sealed class TopDownStack : Component, ILayoutController
{
    public void RebuildLayout()
    {
        var y = 0f;
        foreach (var child in Element.Children)
        {
            if (!child.ActiveSelf) continue;
            var h = child.SizeDelta.Y;
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1f);
            child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(0f, -(y + h / 2f));
            y += h;
        }
        Element.SizeDelta = new Vector2(Element.SizeDelta.X, y);
    }
}

/// <summary>A viewport with a content container that moves when told to, raising the position event.</summary>
internal sealed class FakeScrollView : IListScrollView
{
    public FakeScrollView(Element viewport) => Viewport = viewport;
    public Element Viewport { get; }
    public EngineEvent<Vector2> PositionChanged { get; } = new();
    public bool ScrollEnabled { get; set; } = true;
    public int Stops { get; private set; }
    public void StopMovement() => Stops++;
}

/// <summary>An item that records its life.</summary>
internal sealed class RecordingItem : RecyclableListItem<int>
{
    public int Bound = -1;
    public int Inits;
    public int Setups;
    public int Removals;
    public override void Initialize(int dataObject) => Inits++;
    public override void Setup(int dataObject) { Bound = dataObject; Setups++; }
    public override void Removed() => Removals++;
}

/// <summary>A 1000 × 1000 viewport over a list of 100-high items.</summary>
internal sealed class ListFixture : HeadlessScene
{
    public Element Content { get; }
    public FakeScrollView Scroll { get; }
    public RecyclableListHandler<int> List { get; }

    /// <summary>A 1000 × 1000 viewport on a canvas with a top-anchored content that stacks its children downwards.</summary>
    internal static (Element Viewport, Element Content) BuildViewport()
    {
        var canvas = CreateCanvas();
        var viewport = new Element("viewport", canvas);
        viewport.SetSize(new Vector2(1000, 1000));
        var content = new Element("content", viewport);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(1000, 0);
        content.AddComponent<TopDownStack>();
        return (viewport, content);
    }

    public ListFixture(int count)
    {
        (var viewport, Content) = BuildViewport();
        var template = Element.CreateTemplate("item");
        template.SetSize(new Vector2(1000, 100));
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        var item = template.AddComponent<RecordingItem>();
        Scroll = new FakeScrollView(viewport);
        List = new RecyclableListHandler<int>(Enumerable.Range(0, count).ToList(), item, Content, Scroll);
        Player.StepFrames(1);
    }

    /// <summary>Moves the content so its top is <paramref name="y"/> above the viewport's top.</summary>
    public void ScrollTo(float y)
    {
        Content.AnchoredPosition = new Vector2(0, y);
        Scroll.PositionChanged.Invoke(Vector2.Zero);
    }

    public List<int> Shown() => List.listItemPlaceholders
        .Select((p, i) => (p, i)).Where(t => t.p.ChildCount > 0).Select(t => t.i).ToList();

    public RecordingItem ItemAt(int index) => List.listItemPlaceholders[index].GetChild(0).GetComponent<RecordingItem>()!;

    public int Copies => List.listItemPool.poolObjects.Count;
}
