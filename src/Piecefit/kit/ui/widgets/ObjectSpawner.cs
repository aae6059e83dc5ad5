using Engine;

namespace Vorn;

/// <summary>Spawns pooled copies of a template at a fixed rate, the first on its first frame.</summary>
public class ObjectSpawner : UIElement
{
    /// <summary>The object to copy.</summary>
    public SpawnObject? spawnObjectTemplate;

    /// <summary>Seconds between spawns.</summary>
    public float spawnRate = 1f;

    /// <summary>Pool of copies, made on the first frame.</summary>
    public ObjectPool? spawnObjectPool;

    /// <summary>Seconds until the next spawn.</summary>
    public float timer;

    protected override void Start()
    {
        if (spawnObjectTemplate is not null)
            spawnObjectPool = new ObjectPool(spawnObjectTemplate.Element, 0, Element, PoolBehaviour.GroupAlpha);
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        SpawnObject();
        timer = spawnRate;
    }

    /// <summary>Hands out one copy and tells it it was spawned.</summary>
    public virtual void SpawnObject() => spawnObjectPool?.GetObject<SpawnObject>()?.Spawned();
}
