using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Vorn.Piecefit;

namespace Piecefit.LevelGen;

/// <summary>
/// Reads level files for the tool: regular files only (after following links), each up to the level size
/// limit. A named pipe would make the tool wait for a writer for ever and a link to a device could feed it
/// without end, so those are skipped with the reason, never opened.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The file's text, or null with the reason it was skipped or could not be read.</summary>
    public static string? TryRead(string path, out string? skipped)
    {
        skipped = null;
        try
        {
            if (FileKind(path) is { } kind && kind != "regular file")
            {
                skipped = $"it is a {kind}, not a regular file";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read one byte past the limit, whatever the size says: a file may grow while it is read.
            var buffer = new byte[(int)Math.Min(LevelLimits.MaxFileBytes + 1, Math.Max(0, stream.Length) + 1)];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total == buffer.Length && total <= LevelLimits.MaxFileBytes) Array.Resize(ref buffer, (int)Math.Min(LevelLimits.MaxFileBytes + 1, buffer.Length * 2L));
            }
            if (total > LevelLimits.MaxFileBytes)
            {
                skipped = "it " + LevelLimits.TooLarge(total)!.Replace("bytes)", "bytes or more)");
                return null;
            }
            return new UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            skipped = "cannot be read: " + e.Message;
            return null;
        }
    }

    // statx's layout is the same on every Linux architecture (unlike stat's), so one declaration serves.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;

    /// <summary>What the path is after following links ("regular file", "named pipe", ...), or null when that cannot be told here.</summary>
    internal static string? FileKind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null; // the open that follows reports why
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(ModeOffset)) & 0xF000;
        return mode switch
        {
            0x8000 => "regular file",
            0x4000 => "directory",
            0x1000 => "named pipe",
            0x2000 => "character device",
            0x6000 => "block device",
            0xC000 => "socket",
            _ => "special file",
        };
    }
}
