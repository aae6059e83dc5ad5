namespace Piecefit.Desktop.Tests.Audio;

/// <summary>
/// Finds where a clip starts in a recording by its envelope: at each candidate start the level the
/// recording had just before (the music, say) is taken off in power, since independent sounds add in
/// power, and what is left is compared with the clip's own envelope. The best start is the one whose
/// remainder has the clip's shape (cosine similarity) at a plausible loudness (gain against the clip).
/// The compared shape starts with a short stretch of nothing before the clip: a decaying sound looks
/// like itself from any point of its decay, and only the quiet before it pins down where it starts.
/// </summary>
internal static class ClipOnsetFinder
{
    /// <summary>Envelope step: a third of a 60 Hz frame, so onsets come out well inside a frame.</summary>
    public const double Hop = 0.005;

    /// <summary>The gains a played clip can have against its file: from a quiet mix to somewhat louder.</summary>
    public const double MinGain = 0.2, MaxGain = 1.5;

    // Hops of nothing in front of the clip's shape, then a gap, then the hops the background is measured over.
    private const int LeadIn = 4, BaselineGap = 2, BaselineHops = 20;

    /// <summary>A clip found in a recording: where it starts, how well it matches, how loud it is against its file.</summary>
    public sealed record Onset(double Seconds, double Similarity, double Gain);

    /// <summary>The best-matching start of <paramref name="clip"/> between two times in seconds, or null when nothing there has a plausible gain.</summary>
    public static Onset? Find(Recording recording, Recording clip, double from = 0, double to = double.MaxValue)
    {
        var env = recording.PowerEnvelope(Hop);
        var shape = new double[LeadIn].Concat(clip.PowerEnvelope(Hop).Select(Math.Sqrt)).ToArray();
        var shapeEnergy = shape.Sum(c => c * c);
        if (shapeEnergy <= 0) return null;

        Onset? best = null;
        var first = Math.Max(LeadIn + BaselineGap + BaselineHops, (int)Math.Ceiling(from / Hop));
        var last = Math.Min(env.Length - shape.Length + LeadIn, to / Hop);
        for (var k = first; k <= last; k++)
        {
            // The shape's first hop lies LeadIn hops before the candidate start.
            var start = k - LeadIn;
            double background = 0;
            for (var j = start - BaselineGap - BaselineHops; j < start - BaselineGap; j++) background += env[j];
            background /= BaselineHops;

            double dot = 0, restEnergy = 0;
            for (var j = 0; j < shape.Length; j++)
            {
                var rest = Math.Sqrt(Math.Max(env[start + j] - background, 0));
                dot += rest * shape[j];
                restEnergy += rest * rest;
            }
            if (restEnergy <= 0) continue;
            var gain = dot / shapeEnergy;
            if (gain is < MinGain or > MaxGain) continue;
            var similarity = dot / Math.Sqrt(restEnergy * shapeEnergy);
            if (best is null || similarity > best.Similarity) best = new Onset(k * Hop, similarity, gain);
        }
        return best;
    }
}
