using System.Text;

namespace QzKit;

/// <summary>
/// Whole-file writes of the platform stand-ins: written beside the target first, readable by the owner
/// only, then moved over it, so a crash mid-write leaves the old file, never half of the new one.
/// </summary>
public static class PlatformFiles
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> atomically with mode 0600; creates the folder.</summary>
    public static void WriteAtomic(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Moves a file that cannot be read out of the way, under a name that says so, and returns that name.</summary>
    public static string KeepAside(string path, DateTimeOffset now)
    {
        var aside = path + ".damaged-" + now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
