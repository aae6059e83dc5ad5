using Engine;

namespace QzKit;

/// <summary>
/// The platform user id from the launch intent's installation link. The last id parsed is kept under
/// "IntentRecieverSavedData" and used when a later launch carries none.
/// </summary>
public sealed class IntentRecieverUserid : UserIdBase
{
    /// <summary>Preference key of the last user id parsed from a link.</summary>
    public const string KEY_SAVED_DATA = "IntentRecieverSavedData";

    /// <summary>The value came from the saved copy: read the intent again next time.</summary>
    public bool isTryAgain;

    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isSet && !isTryAgain) return;
        isDone = false;
        isSet = false;
        var hasSaved = Preferences.HasKey(KEY_SAVED_DATA);
        var saved = hasSaved ? Preferences.GetString(KEY_SAVED_DATA, string.Empty) : string.Empty;
        if (string.IsNullOrEmpty(identifierValue) && hasSaved) identifierValue = saved;

        var link = ReadLink();
        // Written whatever the service's log switch says: the link is what support asks for first.
        QzLogger.Log("IntentReciever: data string = " + link, true);

        if (InstallationLink.ParseUserId(link) is { } userId)
        {
            identifierValue = userId;
            Preferences.SetString(KEY_SAVED_DATA, userId);
            Preferences.Save();
            isTryAgain = false;
            isSet = true;
        }
        else if (hasSaved && saved.Length > 0)
        {
            identifierValue = saved;
            isTryAgain = true;
            isSet = true;
        }
        else
        {
            isSet = false;
        }

        QzLogger.Log("IntenReciever UserId = " + identifierValue, true);
        Log("Set UserId from intent - OK");
        isDone = true;
    }

    private static string ReadLink()
    {
        try
        {
            var activity = PlatformServices.CurrentActivity ?? throw new PlatformCallException("no current activity");
            return activity.GetStringExtra(PlatformActivity.InstallationLinkExtra) ?? string.Empty;
        }
        catch (Exception ex)
        {
            Log("Can't get data from intent: " + ex.Message);
            return string.Empty;
        }
    }
}
