using Spectre.Console;
using Spectre.Console.Rendering;

namespace Piecefit.LevelGen;

/// <summary>A progress column showing how many levels a second are written.</summary>
public sealed class LevelsPerSecondColumn : ProgressColumn
{
    public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime)
    {
        var elapsed = task.ElapsedTime?.TotalSeconds ?? 0;
        var rate = elapsed > 0 ? task.Value / elapsed : 0;
        return new Text(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{rate:0.0} levels/s"), Style.Plain);
    }
}
