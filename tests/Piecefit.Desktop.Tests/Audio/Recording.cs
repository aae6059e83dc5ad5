namespace Piecefit.Desktop.Tests.Audio;

/// <summary>Mono audio as samples in [-1, 1] at a sample rate, with the measures the sound checks use.</summary>
internal sealed class Recording
{
    /// <summary>Wraps samples taken at <paramref name="sampleRate"/> per second.</summary>
    public Recording(float[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The length in seconds.</summary>
    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>Root mean square level between two times in seconds (clamped to the recording); 0 for an empty span.</summary>
    public double Rms(double from, double to)
    {
        var (a, b) = Span(from, to);
        if (b <= a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    /// <summary>The largest absolute sample between two times in seconds.</summary>
    public double Peak(double from, double to)
    {
        var (a, b) = Span(from, to);
        double peak = 0;
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return peak;
    }

    /// <summary>Mean power (squared level) in consecutive hops of <paramref name="hopSeconds"/>.</summary>
    public double[] PowerEnvelope(double hopSeconds)
    {
        var hop = Math.Max(1, (int)Math.Round(hopSeconds * SampleRate));
        var env = new double[Samples.Length / hop];
        for (var k = 0; k < env.Length; k++)
        {
            double sum = 0;
            for (var i = k * hop; i < (k + 1) * hop; i++) sum += Samples[i] * (double)Samples[i];
            env[k] = sum / hop;
        }
        return env;
    }

    /// <summary>Reads a 16-bit PCM WAV file, mixing its channels down to one.</summary>
    public static Recording ReadWav(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path} is no RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path} is no WAVE file");
        int channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            var next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                var format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16) throw new InvalidDataException($"{path} is not 16-bit PCM");
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"{path} has its data before its format");
                var frames = size / (2 * channels);
                var samples = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (var c = 0; c < channels; c++) sum += r.ReadInt16() / 32768f;
                    samples[f] = sum / channels;
                }
                return new Recording(samples, rate);
            }
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    private (int From, int To) Span(double from, double to) =>
        ((int)Math.Clamp(from * SampleRate, 0, Samples.Length), (int)Math.Clamp(to * SampleRate, 0, Samples.Length));
}
