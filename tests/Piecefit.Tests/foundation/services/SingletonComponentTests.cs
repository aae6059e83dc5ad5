/*
 * Checks the component-based singleton through an empty Manager: the first component placed stays
 * the instance, a second lives on beside it, and a lookup with none placed gives null and a
 * warning.
 */
using Engine;
using QzKit;

namespace Piecefit.Tests.Foundation.Services;

public sealed class SingletonComponentTests : SceneFixture
{
    private sealed class Manager : SingletonComponent<Manager>
    {
    }

    [Fact]
    public void A_second_component_stays_alive_logs_the_warning_and_is_not_the_instance()
    {
        var first = new Element("first").AddComponent<Manager>();
        var second = new Element("second").AddComponent<Manager>();
        Player.Step(1 / 60f);
        Assert.Same(first, Manager.Instance);
        Assert.True(second.Alive());
        Assert.True(Logged("[SingletonComponent] Instance already set for type Manager"));
        // An explicit claim is refused too while the first component holds the place.
        Assert.False(second.SetInstance());
    }

    [Fact]
    public void With_none_anywhere_the_instance_is_empty_with_the_warning_and_found_once_placed()
    {
        Assert.False(Manager.Exists());
        Assert.Null(Manager.Instance);
        Assert.True(Logged("[SingletonComponent] Returning null instance for component of type Manager."));

        var placed = new Element("m").AddComponent<Manager>();
        Assert.True(Manager.Exists());
        Assert.Same(placed, Manager.Instance);
        // DestroyImmediate takes the component away with its element, so Exists turns false
        // without a frame being stepped.
        EngineObject.DestroyImmediate(placed.Element);
        Assert.False(Manager.Exists());
    }
}
