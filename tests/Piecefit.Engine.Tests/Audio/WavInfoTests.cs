/*
 * Writes small RIFF files by hand and checks the length read back from them. Each chunk's declared
 * size is given apart from its body, so a test can make the two disagree. Every test has its own
 * temporary file, removed on Dispose.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Audio;

public sealed class WavInfoTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "piecefit-wav-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose() => File.Delete(_path);

    // RIFF header, then the chunks given as (tag, declared size, body bytes).
    private void Write(params (string Tag, int Size, byte[] Body)[] chunks)
    {
        using var w = new BinaryWriter(File.Create(_path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The overall size stays zero, so these tests pass only if the reader does not rely on it.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (tag, size, body) in chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(tag));
            w.Write(size);
            w.Write(body);
        }
    }

    private static byte[] Fmt(int byteRate)
    {
        var b = new byte[16];
        BitConverter.GetBytes((short)1).CopyTo(b, 0);
        BitConverter.GetBytes((short)1).CopyTo(b, 2);
        // The sample rate is half the byte rate, so dividing by the wrong field would give 1 s
        // instead of 0.5 s.
        BitConverter.GetBytes(byteRate / 2).CopyTo(b, 4);
        BitConverter.GetBytes(byteRate).CopyTo(b, 8);
        return b;
    }

    [Fact]
    public void The_length_is_the_data_size_over_the_byte_rate_past_other_chunks()
    {
        // An odd-sized chunk is padded to an even length: LIST declares 3 bytes but takes up 4,
        // and skipping only 3 would miss the data tag.
        Write(("fmt ", 16, Fmt(8000)), ("LIST", 3, new byte[4]), ("data", 4000, new byte[4000]));
        Assert.Equal(0.5f, WavInfo.ReadLengthSeconds(_path));
    }

    [Theory]
    [InlineData(-16)] // would seek back onto the same chunk for ever
    [InlineData(4)]   // a format chunk too short to hold its fields
    public void A_chunk_with_an_impossible_size_gives_no_length(int fmtSize)
    {
        Write(("fmt ", fmtSize, Fmt(8000)), ("data", 4000, new byte[4000]));
        Assert.Null(WavInfo.ReadLengthSeconds(_path));
    }
}
