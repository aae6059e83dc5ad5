using Engine;
using Piecefit.Tests.Backend;
using QzKit;
using QzUserConsent;

namespace Piecefit.Tests.Consent;

/// <summary>A world on a scripted transport with the user API, the IP lookup and the games API on test hosts, and the backend's credentials set.</summary>
public abstract class ConsentFixture : BackendFixture
{
    public const string UserHost = "http://users.test";
    public const string IpHost = "http://ip.test";
    public const string GamesHost = "http://games.test";

    protected ConsentFixture()
    {
        ConfigScriptable.Add(new BackendSettings { userApiHost = UserHost, ipLookupHost = IpHost, gamesApiHost = GamesHost, authName = "client", authPass = "s3cret" });
        ConfigScriptable.Add(Consent);
        ConfigScriptable.Add(new VpnCheckerControllerSettings { isLog = true });
        ConfigScriptable.Add(new UsercentricsSettings { RulesetIDAndroid = "piecefit-default" });
    }

    /// <summary>The consent settings of the world, editable by the test.</summary>
    protected UserConsentSettings Consent { get; } = new() { IsLog = true };

    /// <summary>Requests sent to <paramref name="path"/>.</summary>
    protected List<ScriptedWebTransport.Sent> SentTo(string path) =>
        Transport.Requests.Where(r => new Uri(r.Request.Url).AbsolutePath == path).ToList();

    /// <summary>Answers each path with what <paramref name="byPath"/> gives; other paths get a 404.</summary>
    protected void Answer(Func<string, WebResponse?> byPath) =>
        Transport.Script = r => byPath(new Uri(r.Url).AbsolutePath);

    /// <summary>The answer for a JSON body, or a hanging request for null.</summary>
    protected static WebResponse? Body(string? body) => body is null ? null : ScriptedWebTransport.Ok(body);
}
