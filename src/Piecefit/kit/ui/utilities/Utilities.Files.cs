namespace Vorn;

public static partial class Utilities
{
    /// <summary>
    /// The first file in the directory whose name without extension is <paramref name="fileName"/>, else the
    /// first hit of the same search in each subdirectory in order; null when there is none.
    /// </summary>
    public static string? FindFile(string fileName, string directory)
    {
        if (!Directory.Exists(directory)) return null;
        foreach (var file in Directory.GetFiles(directory).Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(file) == fileName) return file;
        foreach (var sub in Directory.GetDirectories(directory).Order(StringComparer.Ordinal))
        {
            var hit = FindFile(fileName, sub);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every file matching the pattern under the path, breadth first; empty when the path does not exist.</summary>
    public static List<string> GetFilesRecursively(string path, string pattern)
    {
        var result = new List<string>();
        if (!Directory.Exists(path)) return result;
        var queue = new Queue<string>();
        queue.Enqueue(path);
        while (queue.Count > 0)
        {
            var dir = queue.Dequeue();
            result.AddRange(Directory.GetFiles(dir, pattern).Order(StringComparer.Ordinal));
            foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal)) queue.Enqueue(sub);
        }
        return result;
    }
}
