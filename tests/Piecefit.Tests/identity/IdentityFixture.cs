using Piecefit.Tests.Backend;
using QzKit;
using QzScoreSender;
using QzUserConsent;

namespace Piecefit.Tests.Identity;

/// <summary>A backend world with scripted remote configuration, consent, identifier plugin and install referrer.</summary>
public abstract class IdentityFixture : BackendFixture
{
    protected IdentityFixture()
    {
        ConfigScriptable.Add(new UserIdControllerSettings { IsLog = true });
        ConfigScriptable.Add(new ScoreSenderSettings { isLog = true });
        RemoteConfigAccess.Provider = Remote;
        ConsentAccess.Provider = Consent;
        PlatformServices.IdentifierPlugin = Plugin;
        PlatformServices.InstallReferrer = Referrer;
    }

    protected ScriptedRemoteValues Remote { get; } = new();

    protected ScriptedConsent Consent { get; } = new();

    protected ScriptedIdentifierPlugin Plugin { get; } = new();

    protected ScriptedInstallReferrer Referrer { get; } = new();

    /// <summary>Remote configuration active and consent given.</summary>
    protected void Ready(bool orbly = true, bool ads = true)
    {
        Remote.IsUpdated = true;
        Consent.IsConsentOrbly = orbly;
        Consent.IsConsentAds = ads;
        Consent.IsConsentSet = true;
        Consent.Change();
    }

    /// <summary>The identifier service started and its collection run to the end.</summary>
    protected UserIdController CollectedIds()
    {
        var ids = UserIdController.instance;
        Ready();
        Run(0.3f);
        Assert.True(ids.IsGettersDone);
        return ids;
    }
}
