using Engine;

namespace Vorn;

/// <summary>
/// Recycles copies of a template element. Free copies wait under <see cref="parent"/>, hidden by
/// deactivation or by a transparent, touch-ignoring visibility group; taken copies are handed out in
/// creation order so the same few copies are reused.
/// </summary>
public sealed class ObjectPool
{
    public readonly Element objectTemplate;
    public readonly List<PoolObject> poolObjects = new();
    public readonly Element parent;
    public readonly PoolBehaviour poolBehaviour;

    // Positions in poolObjects of the copies returned and not taken since: taking the lowest keeps the
    // creation order without scanning every copy, so a pool of thousands hands out its copies in steady time.
    private readonly SortedSet<int> free = new();
    private readonly Dictionary<PoolObject, int> positions = new();

    /// <summary>A pool that makes <paramref name="initialSize"/> free copies at once.</summary>
    public ObjectPool(Element objectTemplate, int initialSize, Element parent, PoolBehaviour poolBehaviour = PoolBehaviour.ActiveState)
    {
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (var i = 0; i < initialSize; i++) CreateObject();
    }

    /// <summary>Takes a free copy, making one when none is free.</summary>
    public Element GetObject() => GetObject(out _);

    /// <summary>Takes a free copy; <paramref name="instantiated"/> tells whether it had to be made.</summary>
    public Element GetObject(out bool instantiated)
    {
        instantiated = false;
        PoolObject? copy = null;
        while (copy is null && free.Count > 0)
        {
            var i = free.Min;
            free.Remove(i);
            var p = poolObjects[i];
            if (p.isInPool && p.Alive() && p.Element.Alive()) copy = p;
        }
        if (copy is null)
        {
            copy = CreateObject();
            free.Remove(positions[copy]);
            instantiated = true;
        }

        if (poolBehaviour == PoolBehaviour.ActiveState)
        {
            copy.Element.SetActive(true);
        }
        else if (copy.canvasGroup is { } group)
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
        copy.isInPool = false;
        return copy.Element;
    }

    /// <summary>Takes a free copy and moves it under <paramref name="newParent"/>, keeping its layout values.</summary>
    public Element GetObject(Element newParent) => GetObject(newParent, out _);

    /// <summary>Takes a free copy and moves it under <paramref name="newParent"/>.</summary>
    public Element GetObject(Element newParent, out bool instantiated)
    {
        var e = GetObject(out instantiated);
        e.SetParent(newParent);
        return e;
    }

    /// <summary>Takes a free copy and returns its component of type T.</summary>
    public T? GetObject<T>() where T : class => GetObject().GetComponent<T>();

    /// <summary>Takes a free copy under <paramref name="newParent"/> and returns its component of type T.</summary>
    public T? GetObject<T>(Element newParent) where T : class => GetObject(newParent).GetComponent<T>();

    /// <summary>Takes a free copy under <paramref name="newParent"/> and returns its component of type T.</summary>
    public T? GetObject<T>(Element newParent, out bool instantiated) where T : class =>
        GetObject(newParent, out instantiated).GetComponent<T>();

    /// <summary>Hides the copy and puts it back under the pool's container; returning twice is harmless.</summary>
    public void ReturnObjectToPool(PoolObject poolObject)
    {
        if (!poolObject.Alive() || !poolObject.Element.Alive()) return;
        var e = poolObject.Element;
        if (parent.Alive()) e.SetParent(parent);
        if (poolBehaviour == PoolBehaviour.ActiveState)
        {
            e.SetActive(false);
        }
        else if (poolObject.canvasGroup is { } group)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        poolObject.isInPool = true;
        if (positions.TryGetValue(poolObject, out var position)) free.Add(position);
    }

    /// <summary>Returns an element to the pool that made it; warns about an element no pool made.</summary>
    public static void ReturnObjectToPool(Element element)
    {
        var po = element.GetComponent<PoolObject>();
        if (po?.pool is null)
        {
            Log.Warning($"[ObjectPool] ReturnToPool: the element '{element.Name}' does not belong to any pool.");
            return;
        }
        po.pool.ReturnObjectToPool(po);
    }

    /// <summary>Returns every child of the element to its pool, last child first.</summary>
    public static void ReturnChildObjectsToPool(Element parentElement)
    {
        for (var i = parentElement.ChildCount - 1; i >= 0; i--) ReturnObjectToPool(parentElement.GetChild(i));
    }

    /// <summary>Returns every copy of this pool.</summary>
    public void ReturnAllObjectsToPool()
    {
        foreach (var p in poolObjects.ToArray()) ReturnObjectToPool(p);
    }

    /// <summary>Destroys every copy and forgets them.</summary>
    public void DestroyAllObjects()
    {
        foreach (var p in poolObjects)
            if (p.Alive()) EngineObject.Destroy(p.Element);
        poolObjects.Clear();
        free.Clear();
        positions.Clear();
    }

    /// <summary>An inactive empty element under <paramref name="containerParent"/> where free copies wait.</summary>
    public static Element CreatePoolContainer(Element containerParent, string name)
    {
        var container = new Element(name, containerParent);
        container.SetActive(false);
        return container;
    }

    private PoolObject CreateObject()
    {
        var copy = Element.Instantiate(objectTemplate, parent);
        var po = copy.AddComponent<PoolObject>();
        po.pool = this;
        if (poolBehaviour == PoolBehaviour.GroupAlpha) po.canvasGroup = copy.GetOrAddComponent<CanvasGroup>();
        positions[po] = poolObjects.Count;
        poolObjects.Add(po);
        ReturnObjectToPool(po);
        return po;
    }
}
