namespace Engine;

/// <summary>Measures text the way the renderer will draw it, so layout agrees with the picture.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text at a font size, in the same units as the size.</summary>
    float MeasureWidth(string line, float fontSize, string? font);
}

/// <summary>The text measurer of the running host; an estimate until a window provides real metrics.</summary>
public static class TextMetrics
{
    private static ITextMeasurer? _current;

    /// <summary>The measurer in use.</summary>
    public static ITextMeasurer Current
    {
        get => _current ?? EstimatingTextMeasurer.Instance;
        set => _current = value;
    }

    internal static void Reset() => _current = null;
}

/// <summary>Average-advance estimate for headless runs: about half an em per character.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    /// <summary>The one estimating measurer.</summary>
    public static readonly EstimatingTextMeasurer Instance = new();

    /// <inheritdoc />
    public float MeasureWidth(string line, float fontSize, string? font) => line.Length * fontSize * 0.55f;
}
