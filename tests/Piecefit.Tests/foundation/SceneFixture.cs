using Engine;

namespace Piecefit.Tests.Foundation;

/// <summary>The base of the foundation's test classes: a fresh headless world per test at 540 × 960.</summary>
public abstract class SceneFixture : HeadlessScene
{
    protected SceneFixture(EngineServices? services = null) : base(540, 960, services: services)
    {
    }
}
