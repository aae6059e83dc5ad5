namespace QzKit;

/// <summary>File and directory helpers.</summary>
public static class QzFiles
{
    /// <summary>Calls <paramref name="fileHandler"/> for each file, then recurses into each subdirectory before calling <paramref name="directoryHandler"/> for it.</summary>
    public static void HandleRecursively(string dir, Action<string>? fileHandler, Action<string>? directoryHandler)
    {
        foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal)) fileHandler?.Invoke(file);
        foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
        {
            HandleRecursively(sub, fileHandler, directoryHandler);
            directoryHandler?.Invoke(sub);
        }
    }

    /// <summary>Creates the missing directories above a file.</summary>
    public static void CreateDirsForFile(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) CreateDirectories(dir);
    }

    /// <summary>Creates the missing directories of a path, outermost first.</summary>
    public static void CreateDirectories(string dir) => Directory.CreateDirectory(dir);

    /// <summary>Deletes a directory with everything in it, then its ".meta" companion file when there is one.</summary>
    public static void DeleteDirectoryRecursively(string path)
    {
        if (Directory.Exists(path))
        {
            foreach (var file in Directory.GetFiles(path)) File.Delete(file);
            foreach (var sub in Directory.GetDirectories(path)) DeleteDirectoryRecursively(sub);
#pragma warning disable RS0030 // the documented 10 ms settle before the emptied directory goes; no frame calls this
            Thread.Sleep(10);
#pragma warning restore RS0030
            Directory.Delete(path, false);
        }
        var meta = path + ".meta";
        if (File.Exists(meta)) File.Delete(meta);
    }

    /// <summary>The path without its last extension.</summary>
    public static string GetWithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }
}
