namespace Piecefit.Desktop.Tests.Audio;

/// <summary>The onset finder on made-up recordings: a decaying click mixed into a hum at a known place.</summary>
public class ClipOnsetFinderTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(0.7321, 0.6, 0.03)] // under music-like hum, at an odd offset
    [InlineData(1.5, 0.3, 0.0)] // quiet, into digital silence
    [InlineData(0.25, 1.2, 0.05)] // loud, early, over a louder hum
    public void A_decaying_clip_is_found_where_it_starts_at_the_gain_it_was_mixed_at(double at, double gain, double hum)
    {
        var clip = DecayingBurst(0.12);
        var recording = Hum(2.5, hum);
        MixIn(recording, clip, at, gain);

        var onset = ClipOnsetFinder.Find(recording, clip);

        Assert.NotNull(onset);
        Assert.InRange(onset.Seconds, at - ClipOnsetFinder.Hop, at + ClipOnsetFinder.Hop);
        Assert.InRange(onset.Gain, gain * 0.8, gain * 1.2);
        Assert.True(onset.Similarity > 0.95, $"similarity {onset.Similarity}");
    }

    [Fact]
    public void A_clip_that_was_never_played_is_not_matched()
    {
        var recording = Hum(2.5, 0.03);
        MixIn(recording, DecayingBurst(0.5, seed: 9, decay: 2), 1.0, 0.6);

        var onset = ClipOnsetFinder.Find(recording, DecayingBurst(0.06));

        Assert.False(onset is { Similarity: > 0.9 }, $"matched {onset}");
    }

    // Noise under an exponential decay: like a click, it looks the same from any point of its tail.
    private static Recording DecayingBurst(double seconds, int seed = 1, double decay = 40)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (float)((random.NextDouble() * 2 - 1) * Math.Exp(-decay * i / (double)Rate));
        return new Recording(samples, Rate);
    }

    // A slowly swelling tone, as steady background music is to the finder.
    private static Recording Hum(double seconds, double level)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            samples[i] = (float)(level * Math.Sqrt(2) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 1.3 * t)) * Math.Sin(2 * Math.PI * 220 * t));
        }
        return new Recording(samples, Rate);
    }

    private static void MixIn(Recording into, Recording clip, double at, double gain)
    {
        var offset = (int)Math.Round(at * Rate);
        for (var i = 0; i < clip.Samples.Length && offset + i < into.Samples.Length; i++) into.Samples[offset + i] += (float)(gain * clip.Samples[i]);
    }
}
