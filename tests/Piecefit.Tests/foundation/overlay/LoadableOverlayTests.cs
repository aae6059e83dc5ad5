/*
 * Covers overlays that are made when Instance is first read. An overlay already in the scene is
 * used, otherwise a registered template is copied, otherwise a bare host is made, and OnInitialize
 * runs once for those the getter makes.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Overlay;

public sealed class LoadableOverlayTests : SceneFixture
{
    public sealed class Banner : LoadableOverlay<Banner>
    {
        public int Initialized;
        public int Marker;

        public override void OnInitialize() => Initialized++;
    }

    [Fact]
    public void Made_once_then_none_in_its_destruction_frame_then_made_again_later()
    {
        var first = Banner.Instance!;
        Assert.Same(first, Banner.Instance);
        Assert.Single(SceneManager.Current.FindObjectsOfType<Banner>());
        Assert.Equal("Banner", first.Element.Name);
        Assert.Equal(1, first.Initialized);
        Assert.Equal("DontDestroyOnLoad", first.Element.Scene!.Name);

        Player.Step(1 / 60f);
        // Destruction happens at the end of the next step, and in that frame Instance gives null.
        // Only a further frame allows a new overlay, with its own single OnInitialize.
        EngineObject.Destroy(first.Element);
        Player.Step(1 / 60f);
        Assert.Null(Banner.Instance);

        Player.Step(1 / 60f);
        var second = Banner.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Initialized);
    }

    [Fact]
    public void The_template_resource_named_after_the_class_is_copied()
    {
        // The resource path is the class name twice, as folder and as file.
        Resources.RegisterTemplate("Banner/Banner", () =>
        {
            var t = Element.CreateTemplate("BannerTemplate");
            // The component sits on a child, so the copy is recognised by the name of its root.
            new Element("panel", t).AddComponent<Banner>().Marker = 3;
            return t;
        });
        var b = Banner.Instance!;
        Assert.Equal(3, b.Marker);
        Assert.Equal("BannerTemplate", b.Element.Root.Name);
        Assert.False(b.Element.IsTemplate);
        Assert.Equal(1, b.Initialized);
    }

    [Fact]
    public void One_already_in_the_scene_is_taken_as_it_is()
    {
        var placed = new Element("placed").AddComponent<Banner>();
        Assert.Same(placed, Banner.Instance);
        // A placed overlay is handed out without OnInitialize being called.
        Assert.Equal(0, placed.Initialized);
    }
}
