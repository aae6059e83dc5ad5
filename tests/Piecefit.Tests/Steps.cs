namespace Piecefit.Tests;

/// <summary>
/// Long scene tests written as named steps: a failure names the step it broke in, ahead of the
/// assertion's own message, so a red play-through says where the road ended.
/// </summary>
internal static class Steps
{
    /// <summary>Runs one step; any failure inside comes out as a <see cref="StepFailedException"/> naming it.</summary>
    public static void Run(string name, Action body)
    {
        try
        {
            body();
        }
        catch (Exception ex)
        {
            throw new StepFailedException(name, ex);
        }
    }
}

/// <summary>A step of a long scene test failed; the inner exception is the failure itself.</summary>
internal sealed class StepFailedException(string step, Exception inner)
    : Exception($"step \"{step}\" failed: {inner.Message}", inner)
{
    /// <summary>The name of the step that failed.</summary>
    public string Step { get; } = step;
}
