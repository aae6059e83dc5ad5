using System.Diagnostics;

namespace Vorn.Piecefit;

/// <summary>Where generation time goes: elapsed time per phase and counts of attempts, kept by one worker.</summary>
public sealed class GenerationStats
{
    private long voronoiTicks;
    private long connectTicks;
    private long snapTicks;

    /// <summary>Time in the Voronoi diagram.</summary>
    public TimeSpan Voronoi => Stopwatch.GetElapsedTime(0, voronoiTicks);

    /// <summary>Time building and closing the pieces.</summary>
    public TimeSpan Connect => Stopwatch.GetElapsedTime(0, connectTicks);

    /// <summary>Time snapping corners to the grid.</summary>
    public TimeSpan Snap => Stopwatch.GetElapsedTime(0, snapTicks);

    /// <summary>Generator attempts made, failed ones included.</summary>
    public int Attempts { get; private set; }

    /// <summary>Finished puzzles the writer discarded.</summary>
    public int Discarded { get; private set; }

    /// <summary>Counts one attempt of the generator.</summary>
    public void CountAttempt() => Attempts++;

    /// <summary>Counts a finished puzzle the writer threw away.</summary>
    public void CountDiscarded() => Discarded++;

    internal void AddVoronoi(long since) => voronoiTicks += Stopwatch.GetTimestamp() - since;

    internal void AddConnect(long since) => connectTicks += Stopwatch.GetTimestamp() - since;

    internal void AddSnap(long since) => snapTicks += Stopwatch.GetTimestamp() - since;
}
