using System.Globalization;

namespace Piecefit.LevelGen;

/// <summary>Finds the level files of a folder in the order the writer numbers them (name, name_1, name_2, ...).</summary>
public static class LevelFiles
{
    /// <summary>The .json files directly in the folder, numbered names in numeric order.</summary>
    public static List<string> InOrder(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.EnumerateFiles(folder, "*.json")
            .Where(f => !string.Equals(Path.GetFileName(f), "manifest.json", StringComparison.OrdinalIgnoreCase))
            .Select(f => (Path: f, Key: SortKey(Path.GetFileNameWithoutExtension(f))))
            .OrderBy(x => x.Key.Stem, StringComparer.Ordinal)
            .ThenBy(x => x.Key.Number)
            .Select(x => x.Path)
            .ToList();
    }

    private static (string Stem, long Number) SortKey(string name)
    {
        var underscore = name.LastIndexOf('_');
        if (underscore > 0 && long.TryParse(name.AsSpan(underscore + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return (name[..underscore], n);
        return (name, 0);
    }
}
