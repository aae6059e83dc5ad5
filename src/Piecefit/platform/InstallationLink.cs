using Engine;

namespace QzKit;

/// <summary>
/// The platform app launches the game with an installation link in the launch intent's extra
/// "installationLink". The app that launches the game knows its user, so a link with a user id also
/// updates the app's content-provider record.
/// </summary>
public static class InstallationLink
{
    /// <summary>
    /// The "user_id" value of a link: from the text after the first "?" (the whole link without one), the
    /// first "&amp;"-separated piece containing "user_id=", up to the next "&amp;", percent-decoded once.
    /// Null when the link is empty or has none.
    /// </summary>
    public static string? ParseUserId(string? link)
    {
        if (string.IsNullOrEmpty(link) || !link.Contains("user_id", StringComparison.Ordinal)) return null;
        var q = link.IndexOf('?');
        var query = q >= 0 ? link[(q + 1)..] : link;
        foreach (var piece in query.Split('&'))
        {
            var at = piece.IndexOf("user_id=", StringComparison.Ordinal);
            if (at < 0) continue;
            var raw = piece[(at + "user_id=".Length)..];
            string value;
            try
            {
                value = Uri.UnescapeDataString(raw);
            }
            catch (UriFormatException)
            {
                value = raw;
            }
            return value.Length > 0 ? value : null;
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="link"/> the launch intent's installation link and, when it names a user,
    /// records that user in the platform app's content provider under <paramref name="dataDirectory"/>.
    /// </summary>
    public static void Launch(string link, string dataDirectory)
    {
        PlatformServices.CurrentActivity = new PlatformActivity(new Dictionary<string, string> { [PlatformActivity.InstallationLinkExtra] = link });
        if (ParseUserId(link) is not { } userId) return;
        try
        {
            new ContentProviderRecord(dataDirectory).Write(ContentProviderRecord.UserIdKey, userId);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[InstallationLink] cannot record the link's user in the content provider ({ex.Message})");
        }
    }
}
