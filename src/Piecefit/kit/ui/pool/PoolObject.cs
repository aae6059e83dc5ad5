using Engine;

namespace Vorn;

/// <summary>Marks a copy made by an <see cref="ObjectPool"/> and remembers which pool it goes back to.</summary>
public sealed class PoolObject : Component
{
    public bool isInPool;
    public ObjectPool? pool;
    public CanvasGroup? canvasGroup;
}
