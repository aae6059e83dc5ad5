using System.Collections;
using Engine;

namespace QzKit;

/// <summary>
/// The desktop's install-referrer client: the referrer text the store handed over at install time, in
/// "platform/install-referrer.txt" of the data directory. No file means the game was not installed
/// through a referral.
/// </summary>
public sealed class LocalInstallReferrerClient : IInstallReferrerClient
{
    /// <summary>Path of the referrer inside the data directory.</summary>
    public static readonly string RelativePath = Path.Combine("platform", "install-referrer.txt");

    /// <summary>The client's error when there is no referrer.</summary>
    public const string NotAvailableError = "install referrer not available";

    private readonly string _path;

    /// <summary>The referrer kept in <paramref name="dataDirectory"/>.</summary>
    public LocalInstallReferrerClient(string dataDirectory) => _path = Path.Combine(dataDirectory, RelativePath);

    /// <summary>Unscaled seconds before the answer; 0 answers on the next frame.</summary>
    public float LatencySeconds { get; set; }

    /// <inheritdoc />
    public void GetInstallReferrer(Action<ReferrerDetails> onSuccess, Action<string> onError) =>
        Routines.StartRoutine(Answer(onSuccess, onError));

    /// <summary>
    /// Splits a referrer at "&amp;" into name=value pairs, each value percent-decoded once; a piece without
    /// exactly one "=" is skipped with a warning, and the first of a repeated name wins.
    /// </summary>
    public static Dictionary<string, string> ParseParameters(string referrer)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in (referrer ?? string.Empty).Split('&'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split('=');
            if (parts.Length != 2)
            {
                Log.Warning($"[InstallReferrer] skipped the piece '{piece}': not one name=value pair");
                continue;
            }
            result.TryAdd(parts[0], Uri.UnescapeDataString(parts[1]));
        }
        return result;
    }

    private IEnumerator Answer(Action<ReferrerDetails> onSuccess, Action<string> onError)
    {
        if (LatencySeconds > 0f) yield return new WaitForSecondsRealtime(LatencySeconds);
        else yield return null;
        string text;
        try
        {
            if (!File.Exists(_path))
            {
                onError(NotAvailableError);
                yield break;
            }
            text = File.ReadAllText(_path).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            onError(NotAvailableError + ": " + ex.Message);
            yield break;
        }
        onSuccess(new ReferrerDetails(text, ParseParameters(text)));
    }
}
