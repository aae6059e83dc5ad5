namespace Piecefit.Tests.Foundation;

/// <summary>
/// The base of the foundation's test classes: a fresh headless world per test at 540 × 960; override
/// <see cref="HeadlessScene.Services"/> to give it other services.
/// </summary>
public abstract class SceneFixture : HeadlessScene
{
    protected SceneFixture() : base(540, 960)
    {
    }
}
