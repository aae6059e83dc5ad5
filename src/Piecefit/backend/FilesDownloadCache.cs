using System.Security.Cryptography;
using System.Text;
using Engine;

namespace QzKit;

/// <summary>
/// Files downloaded once into the application's cache directory and handed back by local path until they
/// are older than the caller allows. Calls are made on the main thread; answers after a download are posted
/// back to it, and calls for one address while its download runs share that download.
/// </summary>
public static class FilesDownloadCache
{
    /// <summary>The cache's folder inside the application's cache directory.</summary>
    public const string PATH_CACHE_NAME = "_downloads";

    /// <summary>Longest tail of the address kept in a cache file's name.</summary>
    public const int MaxNameTailLength = 64;

    // Main thread only: cache path to the callers waiting for its download.
    private static readonly Dictionary<string, List<Action<string>>> InFlight = new(StringComparer.Ordinal);

    static FilesDownloadCache() => StaticState.Register(static () => InFlight.Clear());

    /// <summary>
    /// The cache file name of <paramref name="link"/>: "[" + a digest of the address without its scheme
    /// (so http and https share a file) + "]_" + its last segment, with every character other than ASCII
    /// letters, digits, ".", "-" and "_" made "_" and at most <see cref="MaxNameTailLength"/> of them kept,
    /// since the segment is outside text that lands in a path.
    /// </summary>
    public static string GetFilenameFromLink(string link)
    {
        link ??= string.Empty;
        var normalized = link.Replace('\\', '/').Replace("https://", "").Replace("http://", "").Replace('/', '_');
        var encoded = CryptographyHelper.ToBase64(normalized);
        var digest = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(encoded))).Replace('/', '.');
        return "[" + digest + "]_" + SafeTail(link[(link.LastIndexOf('/') + 1)..]);
    }

    /// <summary>The path of <paramref name="filename"/> in the cache folder, which is made when missing.</summary>
    public static string GetPath(string filename)
    {
        var folder = Path.Combine(Application.CachePath, PATH_CACHE_NAME);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, filename);
    }

    /// <summary>The cache path of <paramref name="url"/>.</summary>
    public static string GetFilePathForUrl(string url) => GetPath(GetFilenameFromLink(url));

    /// <summary>
    /// Hands <paramref name="onReady"/> the local path of <paramref name="link"/>: at once (inside this call)
    /// when a cached copy is at most <paramref name="expireTimeSec"/> seconds old by its last write, else on
    /// the main thread after a download, or an empty string when the download failed ("Error loading: " is
    /// logged). Age is counted on the engine's wall clock.
    /// </summary>
    public static void DownloadFile(string link, Action<string> onReady, int expireTimeSec)
    {
        var world = World.Current;
        string path;
        try
        {
            path = GetFilePathForUrl(link);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error loading: " + ex.Message);
            world.Post(() => Answer(onReady, string.Empty));
            return;
        }

        if (InFlight.TryGetValue(path, out var waiting))
        {
            waiting.Add(onReady);
            return;
        }

        if (File.Exists(path))
        {
            var age = (WallClock.UtcNow.UtcDateTime - File.GetLastWriteTimeUtc(path)).TotalSeconds;
            if (age <= expireTimeSec)
            {
                Answer(onReady, path);
                return;
            }
            QzNetworking.TryDelete(path);
        }

        InFlight[path] = new List<Action<string>> { onReady };
        new FileDownloader().DownloadFile(link, path, null, done =>
        {
            if (done.IsSuccess) StampArrival(path);
            world.Post(() => Complete(path, done));
        });
    }

    // The age counts from the moment the file moved in; a rename keeps the temporary file's times, and
    // creation times are not kept by every Linux file system.
    private static void StampArrival(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, WallClock.UtcNow.UtcDateTime);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[FilesDownloadCache] cannot stamp {path} ({ex.Message}); its age counts from the download's end");
        }
    }

    private static void Complete(string path, DownloadCompletion done)
    {
        if (!InFlight.Remove(path, out var waiting)) return;
        string answer;
        if (done.IsSuccess) answer = path;
        else
        {
            Log.Error("Error loading: " + (done.Cancelled ? "the download was cancelled" : done.Error));
            answer = string.Empty;
        }
        foreach (var onReady in waiting) Answer(onReady, answer);
    }

    private static void Answer(Action<string> onReady, string path)
    {
        try
        {
            onReady?.Invoke(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FilesDownloadCache] onReady failed");
        }
    }

    private static string SafeTail(string segment)
    {
        var length = Math.Min(segment.Length, MaxNameTailLength);
        var safe = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            var c = segment[i];
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        }
        return safe.ToString();
    }
}
