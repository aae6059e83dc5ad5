/*
 * Tests the local sources of user and device ids against files in the fixture's data directory.
 * Most plugin tests go through Ask, which calls the plugin as platform code would and returns the
 * single message that reaches the Recorder on a later frame. Ask is given a new plugin each time,
 * so whatever carries over between calls has come from disk. The remaining tests cover link and
 * referrer parsing, the install referrer client and the bridge object that turns platform messages
 * into events.
 */
using Engine;
using Piecefit.Tests.Backend;
using QzKit;

namespace Piecefit.Tests.Platform;

/// <summary>The desktop's identifier plugin, content provider, install referrer and launch link over a real data directory.</summary>
public sealed class IdentifierStandInTests : BackendFixture
{
    /// <summary>
    /// Shared with the Recorder, so it has to be cleared in place; assigning a new list here would
    /// cut the two apart.
    /// </summary>
    private readonly List<(string Message, string Value)> _answers = new();

    public IdentifierStandInTests()
    {
        ConfigScriptable.Add(new UserIdControllerSettings());
        // The element's name is the address for answers: Ask passes the same "receiver" as the
        // first argument of each call.
        var receiver = new Element("receiver").AddComponent<Recorder>();
        receiver.Answers = _answers;
    }

    private string DataDir => Application.PersistentDataPath;

    /// <summary>
    /// The limit is passed as a function, so the plugin can ask for the current setting instead of
    /// holding a fixed value.
    /// </summary>
    private LocalIdentifierPlugin NewPlugin(bool limit = false) => new(DataDir, () => limit);

    /// <summary>
    /// Sends one request and returns its one answer. The list must still be empty straight after
    /// the call, because answers arrive on a later frame, and must hold exactly one entry two
    /// frames later.
    /// </summary>
    private (string Message, string Value) Ask(LocalIdentifierPlugin plugin, string className, string method, params string[] extra)
    {
        _answers.Clear();
        plugin.CallStatic(className, method, new PlatformActivity(), new[] { "receiver" }.Concat(extra).ToArray());
        Assert.Empty(_answers);
        Player.StepFrames(2);
        return Assert.Single(_answers);
    }

    [Fact]
    public void Ids_are_made_once_per_installation_and_kept_owner_only()
    {
        var first = Ask(NewPlugin(), LocalIdentifierPlugin.GaidGetterClass, "GetGaid");
        var appSet = Ask(NewPlugin(), LocalIdentifierPlugin.GaidGetterClass, "GetAppSetId");
        Assert.Equal("SubmitGaid", first.Message);
        Assert.True(Guid.TryParse(first.Value, out _));
        // A different plugin object returns the same message and id, so the id was read back from
        // the file.
        Assert.Equal(first, Ask(NewPlugin(), LocalIdentifierPlugin.GaidGetterClass, "GetGaid"));
        Assert.NotEqual(first.Value, appSet.Value);
        var path = Path.Combine(DataDir, DeviceIdentifiers.FileName);
        // File modes like this exist on Unix systems alone, so the check is skipped on Windows.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // With tracking limited, the zero id is answered in place of the one already stored.
        Assert.Equal(("SubmitGaid", DeviceIdentifiers.ZeroId), Ask(NewPlugin(limit: true), LocalIdentifierPlugin.GaidGetterClass, "GetGaid"));
    }

    [Theory]
    [InlineData("{\"advertisingId\": 5}")]
    [InlineData("not json")]
    [InlineData("{\"advertisingId\":\"6f1c2d3e-0000-4000-8000-000000000001\",\"advertisingId\":\"6f1c2d3e-0000-4000-8000-000000000002\",\"appSetId\":\"6f1c2d3e-0000-4000-8000-000000000003\"}")]
    [InlineData("{\"advertisingId\":\"\\ud800\",\"appSetId\":\"6f1c2d3e-0000-4000-8000-000000000003\"}")]
    public void A_damaged_id_file_is_kept_aside_and_new_ids_are_made(string damaged)
    {
        var path = Path.Combine(DataDir, DeviceIdentifiers.FileName);
        // The cases are a value of the wrong type, text that is not JSON, a repeated key and an
        // unpaired surrogate. The last two can slip past a lenient JSON reader, yet must count as
        // damage too.
        File.WriteAllText(path, damaged);
        var answer = Ask(NewPlugin(), LocalIdentifierPlugin.GaidGetterClass, "GetGaid");
        Assert.True(Guid.TryParse(answer.Value, out _));
        // Exactly one copy is set aside and its text is unchanged, so the old content can still be
        // examined.
        var aside = Assert.Single(Directory.GetFiles(DataDir, DeviceIdentifiers.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_content_provider_answers_from_the_platform_apps_record()
    {
        Assert.Equal(("SubmitOrblyError", ContentProviderRecord.NotFoundError),
            Ask(NewPlugin(), LocalIdentifierPlugin.ContentReaderClass, "GetValue", ContentProviderRecord.UserIdKey));
        // Launching stores the user id in the record the content provider reads. The escaped %2B
        // comes back as a plus sign, not as a space.
        InstallationLink.Launch("https://platform.example/install?user_id=P%2B1&x=1", DataDir);
        Assert.Equal(("SubmitOrblyData", "P+1"), Ask(NewPlugin(), LocalIdentifierPlugin.ContentReaderClass, "GetValue", ContentProviderRecord.UserIdKey));
        // The activity receives the link as it was given, still escaped; decoding applies to the
        // parsed id.
        Assert.Equal("https://platform.example/install?user_id=P%2B1&x=1", PlatformServices.CurrentActivity!.GetStringExtra("installationLink"));
    }

    [Theory]
    [InlineData("{\"key.userId\":\"A\",\"key.userId\":\"B\"}")]
    [InlineData("{\"key.userId\":\"\\udc00\"}")]
    public void A_malformed_record_is_answered_as_unreadable_and_a_launch_link_writes_it_anew(string damaged)
    {
        var record = Path.Combine(DataDir, "platform", "content-provider.json");
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        File.WriteAllText(record, damaged);
        // A record that exists but cannot be parsed gets a different error from a missing one, so
        // the two cases can be told apart.
        var answer = Ask(NewPlugin(), LocalIdentifierPlugin.ContentReaderClass, "GetValue", ContentProviderRecord.UserIdKey);
        Assert.Equal("SubmitOrblyError", answer.Message);
        Assert.StartsWith("content provider record cannot be read", answer.Value, StringComparison.Ordinal);
        // Launch must not depend on reading the old record, or a damaged one would block every
        // later link.
        InstallationLink.Launch("https://platform.example/install?user_id=C", DataDir);
        Assert.Equal(("SubmitOrblyData", "C"), Ask(NewPlugin(), LocalIdentifierPlugin.ContentReaderClass, "GetValue", ContentProviderRecord.UserIdKey));
    }

    [Fact]
    public void An_unknown_method_fails_the_call_itself()
    {
        // Here the error is thrown to the caller at once, whereas failed lookups are sent to the
        // receiver as messages.
        Assert.Throws<PlatformCallException>(() => NewPlugin().CallStatic(LocalIdentifierPlugin.GaidGetterClass, "GetImei", new PlatformActivity(), "receiver"));
    }

    /// <summary>
    /// The id is found wherever it stands in the query, and also in a bare query without an
    /// address. An empty value counts as missing, so callers get null and not an empty id.
    /// </summary>
    [Theory]
    [InlineData("https://p.example/i?user_id=U&x=1", "U")]
    [InlineData("https://p.example/i?a=1&user_id=U%20V", "U V")]
    [InlineData("user_id=U", "U")]
    [InlineData("https://p.example/i?a=1&b=2", null)]
    [InlineData("https://p.example/i?user_id=", null)]
    [InlineData("", null)]
    public void Link_user_id(string link, string? expected) => Assert.Equal(expected, InstallationLink.ParseUserId(link));

    /// <summary>
    /// Pairs are split before they are unescaped, so R%261 becomes R&amp;1 without being cut at the
    /// ampersand. The first of two equal keys wins, and a stray pair such as a=b=c does not stop
    /// the rest from being read.
    /// </summary>
    [Theory]
    [InlineData("utm_source=store&user_id=R1", "R1")]
    [InlineData("user_id=R%261&user_id=second", "R&1")]
    [InlineData("a=b=c&user_id=R", "R")]
    [InlineData("utm_source=store", null)]
    public void Referrer_parameters(string referrer, string? userId)
    {
        var parameters = LocalInstallReferrerClient.ParseParameters(referrer);
        Assert.Equal(userId, parameters.TryGetValue("user_id", out var v) ? v : null);
    }

    [Fact]
    public void The_install_referrer_comes_from_its_file_or_fails()
    {
        var client = new LocalInstallReferrerClient(DataDir);
        string? error = null;
        ReferrerDetails? details = null;
        client.GetInstallReferrer(d => details = d, e => error = e);
        Player.StepFrames(2);
        Assert.Equal(LocalInstallReferrerClient.NotAvailableError, error);

        var path = Path.Combine(DataDir, LocalInstallReferrerClient.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "utm_source=store&user_id=R1\n");
        // The same client now succeeds, so the earlier failure was not remembered. The line break
        // at the end of the file must not become part of the id.
        client.GetInstallReferrer(d => details = d, e => error = e);
        Player.StepFrames(2);
        Assert.Equal("R1", details!.Parameters["user_id"]);
    }

    [Fact]
    public void The_bridge_is_one_object_kept_across_scenes_and_drops_answers_nobody_hears()
    {
        var a = UserIdAndroidPluginManager.instance;
        var b = UserIdAndroidPluginManager.instance;
        Assert.Same(a, b);
        Assert.StartsWith("UserIdAndroidPluginManager_", a.Element.Name, StringComparison.Ordinal);
        Assert.Single(SceneManager.Current.FindObjectsOfType<UserIdAndroidPluginManager>());
        // No handler is attached yet, so this passes as long as the message is dropped without an
        // exception.
        a.OnPlatformMessage("SubmitGaid", "nobody listens");

        var heard = new List<string>();
        a.OnSubmitAppSetIdError += heard.Add;
        a.OnPlatformMessage("SubmitAppSetIdError", "e1");
        // The success message shares its prefix with the error message, so this shows that names
        // are matched whole.
        a.OnPlatformMessage("SubmitAppSetId", "not this one");
        Assert.Equal(new[] { "e1" }, heard);
    }

    private sealed class Recorder : Component, IPlatformMessageReceiver
    {
        public List<(string, string)> Answers { get; set; } = new();

        public void OnPlatformMessage(string message, string value) => Answers.Add((message, value));
    }
}
