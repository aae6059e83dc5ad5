namespace Vorn.Piecefit;

/// <summary>
/// Plays back numbers drawn earlier from a seeded <see cref="Random"/>: <see cref="Next(int, int)"/> turns
/// each recorded sample into a number in range exactly as the seeded generator does (sample times range,
/// rounded down), so an attempt fed from here draws what it would have drawn from the generator itself.
/// </summary>
internal sealed class ReplayedRandom : Random
{
    private readonly double[] _samples;
    private int _next;

    /// <summary>Plays back the samples in order.</summary>
    public ReplayedRandom(double[] samples) : base(0) => _samples = samples;

    /// <summary>The next sample, turned into [minValue, maxValue).</summary>
    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(NextDouble() * ((long)maxValue - minValue)) + minValue;
    }

    /// <summary>The next sample, turned into [0, maxValue).</summary>
    public override int Next(int maxValue) => Next(0, maxValue);

    /// <summary>The next recorded sample.</summary>
    public override double NextDouble()
    {
        if (_next >= _samples.Length) throw new InvalidOperationException("More numbers asked for than were recorded.");
        return _samples[_next++];
    }

    /// <summary>Not recorded: the generator only asks for numbers in a range.</summary>
    public override int Next() => throw new NotSupportedException();

    protected override double Sample() => NextDouble();
}
