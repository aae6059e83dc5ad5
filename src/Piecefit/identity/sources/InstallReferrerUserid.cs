namespace QzKit;

/// <summary>The platform user id from the install referrer's "user_id" parameter; asked again only until it succeeds.</summary>
public sealed class InstallReferrerUserid : UserIdBase
{
    /// <inheritdoc />
    public override void Retrieve()
    {
        if (isSet) return;
        isDone = false;
        Log("Try get install referrer data...");
        try
        {
            PlatformServices.InstallReferrer.GetInstallReferrer(OnReferrer, OnError);
        }
        catch (Exception ex)
        {
            // A client that cannot even be asked answers like one that failed, so nobody waits for it.
            OnError(ex.Message);
        }
    }

    private void OnReferrer(ReferrerDetails details)
    {
        Log("Data retrieved: " + details.InstallReferrer, isSensitive: true);
        identifierValue = details.Parameters.TryGetValue("user_id", out var id) ? id : string.Empty;
        isSet = identifierValue.Length > 0;
        Log("Is user_id set: " + (isSet ? "True" : "False"));
        Log("user_id: " + identifierValue, isSensitive: true);
        isDone = true;
    }

    private void OnError(string error)
    {
        isSet = false;
        Log("Error getting data: " + error);
        isDone = true;
    }
}
