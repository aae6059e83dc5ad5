/*
 * Checks that a frame step is held between 0 and 0.1, so 2.5 becomes 0.1, while NaN and infinity
 * give 0.
 */
using Piecefit.Desktop;

namespace Piecefit.Desktop.Tests.Host;

public class FrameTimeTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2.5f, 0.1f)]     // a hitch must not teleport animations
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Clamp_bounds_the_step(float measured, float expected) => Assert.Equal(expected, FrameTime.Clamp(measured));
}
