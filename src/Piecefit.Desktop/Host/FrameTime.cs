namespace Piecefit.Desktop;

/// <summary>The frame time handed to the engine: real time, clamped so a hitch does not teleport animations.</summary>
public static class FrameTime
{
    /// <summary>The longest frame the engine is told about, in seconds.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>The step for a measured frame: negative, NaN and infinite times become 0, long ones <see cref="MaxStep"/>.</summary>
    public static float Clamp(float measuredSeconds) =>
        float.IsFinite(measuredSeconds) ? Math.Clamp(measuredSeconds, 0f, MaxStep) : 0f;
}
