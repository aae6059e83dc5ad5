using QzKit;

namespace QzUserConsent;

/// <summary>
/// Asks the IP lookup whether the user is in California ("/ip-handler", no credentials). A body that is
/// not {"isCalifornia": true|false} counts as a failed request and is retried.
/// </summary>
public sealed class RequestIsCalifornia : ConsentCheckRequest
{
    /// <summary>The path of the lookup on the IP-lookup host.</summary>
    public const string Path = "/ip-handler";

    /// <summary>Starts the check.</summary>
    public RequestIsCalifornia(Action<bool> callback, Action callbackFail) : base(callback, callbackFail) => Start();

    protected override string StartLine => "Check is CPPA Required...";

    protected override string Address => BackendQuery.Url(BackendSettings.i.ipLookupHost, Path);

    protected override bool IsForced => UserConsentSettings.i.isForceCaliforniaSet;

    protected override string ForcedBody => "{\"isCalifornia\":" + (UserConsentSettings.i.isForceCaliforniaValue ? "true" : "false") + "}";

    protected override bool IsAuth => false;

    protected override string FailedLine => "Check is consents applyable failed";

    protected override string GiveUpLine => "Can't get data from server!";

    protected override void OnBody(string body)
    {
        Log("Responce: " + body, false, false);
        if (!ConsentData.TryParse(body, out var data))
        {
            OnRequestFailed();
            return;
        }
        Log("california: " + data.isCalifornia, true, false);
        Report(data.isCalifornia);
    }
}
