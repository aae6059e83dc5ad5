using System.Numerics;
using Engine;
using Microsoft.Extensions.Time.Testing;
using QzKit;
using QzUserConsent;

namespace Piecefit.Tests.Consent;

/// <summary>
/// One run of the game for the local consent platform: a headless world over a given data directory and
/// a content folder holding the shipped ruleset (or one the test writes), with a manual wall clock.
/// Two of them in turn over one data directory are a restart.
/// </summary>
internal sealed class ConsentPlatformWorld : HeadlessScene
{
    public const string RulesetId = "piecefit-default";

    public ConsentPlatformWorld(string dataDir, string contentDir, ConsentFramework framework, FakeTimeProvider? clock = null)
        : base(dataPath: dataDir, services: new EngineServices
        {
            App = new HeadlessApplicationHost { PersistentDataPath = dataDir },
            Resources = new ResourceStore(contentDir),
            Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 9, 30, 0, TimeSpan.Zero)),
        })
    {
        ConfigScriptable.Add(new UserConsentSettings { privacyPolicyUrl = "https://policy.test/privacy" });
        Platform = new LocalConsentPlatform(dataDir, () => framework);
        Platform.SetRulesetId(RulesetId);
    }

    public LocalConsentPlatform Platform { get; }

    /// <summary>A content folder with the shipped ruleset copied in, or <paramref name="rulesetText"/> instead.</summary>
    public static string Content(TempDir dir, string? rulesetText = null)
    {
        var folder = System.IO.Path.Combine(dir.Path, "content", "consent");
        Directory.CreateDirectory(folder);
        var shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "consent", RulesetId + ".json");
        File.WriteAllText(System.IO.Path.Combine(folder, RulesetId + ".json"), rulesetText ?? File.ReadAllText(shipped));
        return System.IO.Path.Combine(dir.Path, "content");
    }

    /// <summary>Initialises and steps until the answer; the ready status, or null with the error.</summary>
    public ConsentReadyStatus? Init(out string? error)
    {
        ConsentReadyStatus? status = null;
        string? failed = null;
        Platform.Initialize(s => status = s, e => failed = e);
        Player.StepUntil(() => status is not null || failed is not null, 10);
        error = failed;
        return status;
    }

    /// <summary>Opens the sheet and steps a few frames; the list given to the callback lands in <paramref name="closed"/>.</summary>
    public ConsentSheet OpenSheet(List<IReadOnlyList<ServiceConsent>> closed)
    {
        Platform.ShowFirstLayer(c => closed.Add(c));
        Player.StepFrames(3);
        Player.RunLayout();
        return Platform.Sheet ?? throw new InvalidOperationException("no sheet");
    }

    /// <summary>Clicks the middle of the element named <paramref name="name"/> in the active layer of the sheet.</summary>
    public void Click(ConsentSheet sheet, string path)
    {
        var e = Find(sheet, path);
        ClickAt(e.LocalToScreen(e.Rect.Center));
        Player.StepFrames(2);
    }

    /// <summary>Clicks the right (on) or left (off) end of a switch.</summary>
    public void Flip(Element track, bool on)
    {
        var r = track.Rect;
        ClickAt(track.LocalToScreen(new Vector2(on ? r.XMax - 10 : r.XMin + 10, r.Center.Y)));
        Player.StepFrames(20);
    }

    /// <summary>The element at a "/"-separated path of child names under the sheet's root.</summary>
    public static Element Find(ConsentSheet sheet, string path)
    {
        var e = sheet.Element;
        foreach (var name in path.Split('/'))
            e = e.Find(name) ?? throw new InvalidOperationException("no element " + path);
        return e;
    }
}
