using QzKit;

namespace Piecefit.Tests.Identity;

/// <summary>An install-referrer client that answers a frame later with a set referrer, or with an error when it has none.</summary>
public sealed class ScriptedInstallReferrer : IInstallReferrerClient
{
    public string? Referrer { get; set; }

    public int Requests { get; private set; }

    public void GetInstallReferrer(Action<ReferrerDetails> onSuccess, Action<string> onError)
    {
        Requests++;
        var referrer = Referrer;
        QzKit.Routines.ActionDelayed(() =>
        {
            if (referrer is null) onError("SERVICE_UNAVAILABLE");
            else onSuccess(new ReferrerDetails(referrer, LocalInstallReferrerClient.ParseParameters(referrer)));
        });
    }
}
