using Engine;

namespace Piecefit.Desktop.Tests.Rendering;

/// <summary>Every character half an em wide: easy widths to reason about.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float MeasureWidth(string line, float fontSize, string? font) => line.Length * fontSize * 0.5f;
}
