namespace Engine;

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    /// <summary>Length in seconds, or null when the file is not a readable PCM WAV.</summary>
    public static float? ReadLengthSeconds(string path)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (Tag(r) != "RIFF") return null;
            r.ReadInt32();
            if (Tag(r) != "WAVE") return null;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = Tag(r);
                var size = r.ReadInt32();
                // A negative or short size would seek backwards and walk the same chunks for ever.
                if (size < 0 || id == "fmt " && size < 16) return null;
                if (id == "fmt ")
                {
                    r.ReadInt16(); // format
                    r.ReadInt16(); // channels
                    r.ReadInt32(); // sample rate
                    byteRate = r.ReadInt32();
                    r.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? size / (float)byteRate : null;
                }
                else
                {
                    r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    private static string Tag(BinaryReader r) => System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
}
