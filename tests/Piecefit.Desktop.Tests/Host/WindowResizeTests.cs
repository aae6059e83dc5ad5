using System.Numerics;
using Piecefit.Desktop.Input;
using Engine;

namespace Piecefit.Desktop.Tests.Host;

/// <summary>A click in the very frame the window changes size, through the tracker and the real player.</summary>
public class WindowResizeTests : IDisposable
{
    private readonly Player _player = new(new PlayerOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly List<string> _clicks = new();

    public WindowResizeTests()
    {
        var root = new Element("Root");
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(540, 960);
        // Two buttons side by side across the top half, one across the bottom half.
        AddButton(root, "TopLeft", new Vector2(0f, 0.5f), new Vector2(0.5f, 1f));
        AddButton(root, "TopRight", new Vector2(0.5f, 0.5f), new Vector2(1f, 1f));
        AddButton(root, "Bottom", Vector2.Zero, new Vector2(1f, 0.5f));
        _player.StepFrames(2);
    }

    public void Dispose() => _player.Dispose();

    private void AddButton(Element root, string name, Vector2 min, Vector2 max)
    {
        var e = new Element(name, root) { AnchorMin = min, AnchorMax = max };
        e.SizeDelta = Vector2.Zero;
        e.AddComponent<Image>();
        e.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(name));
    }

    [Theory]
    [InlineData(1080, 1920, 810f, 480f, "TopRight")]  // doubled: the old layout ends at 540 x 960
    [InlineData(1001, 1779, 750f, 300f, "TopRight")]  // an odd size
    [InlineData(1600, 960, 900f, 100f, "TopRight")]   // wider: bars left and right, the area is unchanged in size
    [InlineData(300, 900, 60f, 350f, "TopLeft")]      // smaller and odd
    public void A_click_in_the_frame_of_a_resize_lands_on_what_is_under_it_in_the_new_size(
        int windowWidth, int windowHeight, float x, float y, string expected)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, DesktopHost.DesignWidth, DesktopHost.DesignHeight);
        DesktopHost.FitScreen(_player, box);

        var tracker = new PointerTracker();
        var target = new PlayerInputTarget(_player);
        var at = new[] { new PointerContact(0, new Vector2(x, y)) };
        tracker.Update(at, box, target);
        tracker.Update(Array.Empty<PointerContact>(), box, target);
        _player.Step(1f / 60f);

        Assert.Equal(new[] { expected }, _clicks);
    }
}
