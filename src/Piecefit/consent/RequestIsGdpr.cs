using QzKit;

namespace QzUserConsent;

/// <summary>
/// Asks the reward platform's user API whether the GDPR applies ("/loomtime/location/gdprState", with
/// the backend's credentials). A body that is not {"useGdpr": true|false} fails the check at once.
/// </summary>
public sealed class RequestIsGdpr : ConsentCheckRequest
{
    /// <summary>The path of the GDPR state on the user API host.</summary>
    public const string Path = "/loomtime/location/gdprState";

    /// <summary>Starts the check.</summary>
    public RequestIsGdpr(Action<bool> callback, Action callbackFail) : base(callback, callbackFail) => Start();

    protected override string StartLine => "Check is GDPR Required...";

    protected override string Address => BackendQuery.Url(BackendSettings.i.userApiHost, Path);

    protected override bool IsForced => UserConsentSettings.i.isForceGdprSet;

    protected override string ForcedBody => "{\"useGdpr\":true}";

    protected override bool IsAuth => true;

    protected override string FailedLine => "Check is GDPR applyable failed";

    protected override string GiveUpLine => "Can't get GDPR from server!";

    protected override void LogAddress() => Log(Address, false, true);

    protected override void OnBody(string body)
    {
        Log("Responce GDPR: " + body, false, false);
        if (!ConsentDataGdpr.TryParse(body, out var data))
        {
            Log("No boolean \"useGdpr\" in the answer: the check fails", true, false);
            ReportFailure();
            return;
        }
        Log("useGdpr: " + data.useGdpr, true, false);
        Report(data.useGdpr);
    }
}
