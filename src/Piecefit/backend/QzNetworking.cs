using System.Collections;
using System.Text;
using Engine;

namespace QzKit;

/// <summary>
/// Network reachability, the wait-for-network routine and blocking downloads over the standard HTTP
/// client. The blocking operations throw what the client throws (and <see cref="HttpRequestException"/>
/// for an answer that is not 2xx); <see cref="GetWWWAsync"/> never throws.
/// </summary>
public static class QzNetworking
{
    /// <summary>The browser identity sent by <see cref="GetWWW"/> and <see cref="SaveLinkToFile"/>.</summary>
    public const string UserAgent =
        "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/114.0.0.0 Safari/537.36";

    /// <summary>Unscaled seconds between two reachability checks of the wait routine.</summary>
    public const float PollSeconds = 5f;

    private const string LogPrefix = "QzNetworking: ";

    // One client for the process: a client per call would leave a socket behind each time.
    private static readonly HttpClient Client = new();

    /// <summary>True unless the platform reports the network as not reachable (carrier data and local network both count).</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static bool isInternetConnectionAvailable => Application.InternetReachability != NetworkReachability.NotReachable;
#pragma warning restore IDE1006

    /// <summary>
    /// Starts the wait routine on the shared runner: <paramref name="a"/> runs once the network is reachable,
    /// at once (inside this call) when it already is. The wait never gives up.
    /// </summary>
    public static void WaitInternetConnection(Action a) =>
        Routines.StartRoutine(WaitRoutine(a, static msg => QzLogger.Log(LogPrefix + msg, true, false)));

    /// <summary>
    /// Checks reachability every <see cref="PollSeconds"/> of unscaled time (the ad-break overlay stops
    /// game time, and a request must not wait for it), then runs <paramref name="a"/>. Yields
    /// <see cref="WaitForSecondsRealtime"/> only.
    /// </summary>
    internal static IEnumerator WaitRoutine(Action a, Action<string> log)
    {
        log("Start waiting for internet connection");
        while (!isInternetConnectionAvailable)
        {
            log("Check internet connection...");
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
        log("Internet connection wait - OK!");
        try
        {
            a?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[QzNetworking] the action after the network wait failed");
        }
    }

    /// <summary>Blocking GET with the browser User-Agent; the body decoded as UTF-8.</summary>
    public static string GetWWW(string uri)
    {
        using var response = Send(uri, withUserAgent: true);
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Runs <see cref="GetWWW"/> on a thread of its own and calls <paramref name="callback"/> there with the
    /// body; on any error it logs the error and calls back with an empty text, so nothing escapes the thread.
    /// </summary>
    public static void GetWWWAsync(string uri, Action<string> callback)
    {
        var thread = new Thread(() =>
        {
            string body;
            try
            {
                body = GetWWW(uri);
            }
            catch (Exception ex)
            {
                // The address may carry identifiers, so only the error is logged.
                Log.Warning($"[QzNetworking] GetWWWAsync failed ({ex.GetType().Name}: {ex.Message}); the callback gets an empty text");
                body = string.Empty;
            }
            try
            {
                callback?.Invoke(body);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[QzNetworking] GetWWWAsync callback failed");
            }
        })
        {
            IsBackground = true,
            Name = "QzNetworking.GetWWWAsync",
        };
        thread.Start();
    }

    /// <summary>
    /// Blocking GET with the browser User-Agent into <paramref name="path"/>. The body goes to a temporary
    /// file beside it that replaces the target only when whole, so a failed download leaves the old file as it
    /// was and a shorter body never keeps an old tail.
    /// </summary>
    public static void SaveLinkToFile(string uri, string path)
    {
        var full = Path.GetFullPath(path);
        var temp = TemporarySibling(full);
        try
        {
            using (var response = Send(uri, withUserAgent: true))
            using (var body = response.Content.ReadAsStream())
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                body.CopyTo(file);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Blocking GET without a User-Agent; the caller disposes the response.</summary>
    public static HttpResponseMessage Download(string uri) => Send(uri, withUserAgent: false);

    /// <summary><see cref="Download"/> and the whole body as text.</summary>
    public static string DownloadString(string uri)
    {
        using var response = Download(uri);
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary><see cref="Download"/> and the whole body as bytes.</summary>
    public static byte[] DownloadBytes(string uri)
    {
        using var response = Download(uri);
        using var body = response.Content.ReadAsStream();
        using var copy = new MemoryStream();
        body.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>A file name beside <paramref name="target"/> that no other writer uses.</summary>
    internal static string TemporarySibling(string target) =>
        Path.Combine(Path.GetDirectoryName(target) ?? ".", "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".part");

    internal static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[QzNetworking] cannot remove the temporary file {path} ({ex.Message})");
        }
    }

    private static HttpResponseMessage Send(string uri, bool withUserAgent)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (withUserAgent) request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead);
        if (response.IsSuccessStatusCode) return response;
        var status = response.StatusCode;
        response.Dispose();
        throw new HttpRequestException($"the server answered {(int)status} {status}", null, status);
    }
}
