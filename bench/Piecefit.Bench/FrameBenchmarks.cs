/*
 * Builds one UI scene and times single player steps over it. Setup keeps the player and the list's
 * content element in fields, and both benchmarks act on that same scene. Each call must therefore
 * leave it fit for the next: scrolling only overwrites the content's position, while rebuilding
 * destroys the item it added.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Piecefit.Bench;

/// <summary>
/// One engine frame of a level-list screen: a scroll view over a 120-item vertical list sized by a fitter,
/// beside a 60-cell grid. Scrolling changes transforms every frame, so the layout step checks every group
/// for changes; adding an item rebuilds the list.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Player _player = null!;
    private Element _content = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Log.WriteToStandardError = false;
        var canvas = new Element("canvas");
        canvas.AddComponent<Canvas>();
        var view = new Element("scroll", canvas) { SizeDelta = new Vector2(1000, 1600) };
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var viewport = new Element("viewport", view);
        viewport.Stretch();
        viewport.AddComponent<RectMask>();
        // Pivot and anchors sit on the same edge, so that edge stays put when the fitter changes
        // the content's height.
        _content = new Element("content", viewport) { Pivot = new Vector2(0.5f, 1) };
        _content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        var list = _content.AddComponent<VerticalLayoutGroup>();
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        list.Spacing = 8;
        _content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = _content;
        for (var i = 0; i < 120; i++)
        {
            var item = new Element("item" + i, _content) { SizeDelta = new Vector2(0, 140) };
            item.AddComponent<Image>();
            item.AddComponent<Button>();
        }

        var grid = new Element("grid", canvas) { SizeDelta = new Vector2(900, 900) };
        var g = grid.AddComponent<GridLayoutGroup>();
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 6;
        for (var i = 0; i < 60; i++) new Element("cell" + i, grid).AddComponent<Image>();
        // Steps ahead of the measurements, so the first layout of the new scene is not timed.
        _player.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Description = "frame while the list scrolls")]
    public void ScrollingFrame()
    {
        // Wraps after 600 calls: call 599 gives 5990, call 600 gives 0. Consecutive calls thus
        // never set the same offset, and 5990 stays within the list's 120 × 140 + 119 × 8 = 17752
        // units.
        _content.AnchoredPosition = new Vector2(0, (_frame++ % 600) * 10f);
        _player.Step(1f / 60f);
    }

    [Benchmark(Description = "frame that adds and removes a list item")]
    public void RebuildingFrame()
    {
        var item = new Element("extra", _content) { SizeDelta = new Vector2(0, 140) };
        _player.Step(1f / 60f);
        // Without this the list would grow with each call and the timings would drift. It follows
        // the step, so any layout work for the removal falls into the next one.
        EngineObject.DestroyImmediate(item);
    }
}
