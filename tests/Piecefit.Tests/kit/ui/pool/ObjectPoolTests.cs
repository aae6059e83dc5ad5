/*
 * Checks how a pool hands out copies of a template element and takes them back. GetObject reuses a
 * free copy or makes one and reports which through its out argument, while the static return
 * methods find the owning pool from the element alone. Free copies are either deactivated under
 * the pool's container or, with GroupAlpha, left active but invisible. HeadlessScene supplies the
 * engine that the elements live in, so it is created first.
 */
using Engine;
using Vorn;
using Xunit;

namespace Piecefit.Tests.Kit.UI.Pool;

public class ObjectPoolTests
{
    [Fact]
    public void An_empty_pool_makes_one_copy_and_then_reuses_it()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var root = new Element("root");
        var template = Element.CreateTemplate("item");
        template.AddComponent<Image>();
        var container = ObjectPool.CreatePoolContainer(root, "pool");
        var pool = new ObjectPool(template, 0, container);

        var first = pool.GetObject(root, out var made);
        Assert.True(made);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(root, first.Parent);

        ObjectPool.ReturnObjectToPool(first);
        // A second return of the same copy must change nothing; were it listed twice, the single
        // pool object checked at the end would become two.
        ObjectPool.ReturnObjectToPool(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(container, first.Parent);

        // This overload takes no parent, and it must overwrite the true left in made by the first
        // call.
        var again = pool.GetObject(out made);
        Assert.False(made);
        Assert.Same(first, again);
        Assert.Single(pool.poolObjects);
    }

    [Fact]
    public void A_group_alpha_pool_keeps_free_copies_active_but_clear_and_untouchable()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var root = new Element("root");
        var template = Element.CreateTemplate("item");
        var pool = new ObjectPool(template, 2, root, PoolBehaviour.GroupAlpha);
        // Both copies are made up front by the constructor. They stay active, so only zero alpha
        // and the blocked raycasts keep them out of sight and touch.
        Assert.All(pool.poolObjects, p =>
        {
            Assert.True(p.Element.ActiveSelf);
            Assert.Equal(0f, p.canvasGroup!.Alpha);
            Assert.False(p.canvasGroup.BlocksRaycasts);
        });
        var taken = pool.GetObject();
        Assert.Equal(1f, taken.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(taken.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void Returning_a_stranger_warns_and_children_go_back_last_first()
    {
        using var scene = new HeadlessScene(540, 960);
        var player = scene.Player;
        var lines = new List<string>();
        // The sink has to be in place before the return that is expected to warn.
        Log.AddSink((_, l) => lines.Add(l));
        var root = new Element("root");
        var pool = new ObjectPool(Element.CreateTemplate("item"), 0, ObjectPool.CreatePoolContainer(root, "pool"));
        var holder = new Element("holder", root);
        var a = pool.GetObject(holder);
        var b = pool.GetObject(holder);
        // This child was not made by a pool, so returning it can only warn, and the walk must go
        // on to the other two.
        new Element("stranger", holder);
        ObjectPool.ReturnChildObjectsToPool(holder);
        Assert.Contains(lines, l => l.StartsWith("[ObjectPool] ReturnToPool: ") && l.Contains("stranger"));
        // The children are returned from the end, so b enters the container before a; the stranger
        // is not taken in.
        Assert.Equal(new[] { b, a }, pool.parent.Children);
    }
}
