using Engine;

namespace QzKit;

/// <summary>File habits shared by the vendor stand-ins: logged atomic writes, logged reads and moving unreadable files aside.</summary>
internal static class StandInFiles
{
    /// <summary>
    /// Writes <paramref name="text"/> through <see cref="PlatformFiles.WriteAtomic"/>, so a crash mid-write
    /// leaves the previous file whole. False (logged) when it could not be written.
    /// </summary>
    public static bool WriteAtomically(string path, string text, string owner)
    {
        try
        {
            PlatformFiles.WriteAtomic(path, text);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{owner}] could not write {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The file's text, or null when it does not exist or cannot be read (logged).</summary>
    public static string? ReadOrNull(string path, string owner)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{owner}] could not read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Renames an unreadable file to name + ".corrupt" (numbered when taken) and logs why; nothing is deleted.</summary>
    public static void MoveAside(string path, string why, string owner)
    {
        try
        {
            var target = path + ".corrupt";
            for (var n = 1; File.Exists(target); n++) target = $"{path}.corrupt{n}";
            File.Move(path, target);
            Log.Error($"[{owner}] {path} is unreadable ({why}); it was moved to {target} and is not used");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[{owner}] {path} is unreadable ({why}) and could not be moved aside ({ex.Message}); it is not used");
        }
    }
}
