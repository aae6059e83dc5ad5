using System.Text.Json;
using Engine;

namespace QzKit;

/// <summary>
/// A consent ruleset from content/consent/&lt;id&gt;.json: its version, the California LSPA flag, the
/// texts of the consent screen and the services it asks about.
/// </summary>
public sealed class ConsentRuleset
{
    /// <summary>The resource folder of the rulesets.</summary>
    public const string Folder = "consent/";

    /// <summary>The ruleset's id.</summary>
    public string Id { get; init; } = "";

    /// <summary>Raised whenever the services or texts change; stored decisions of another version are asked again.</summary>
    public int Version { get; init; }

    /// <summary>Whether the publisher signed the Limited Service Provider Agreement.</summary>
    public bool Lspa { get; init; }

    /// <summary>The first layer's title.</summary>
    public string Title { get; init; } = "";

    /// <summary>The first layer's message.</summary>
    public string Message { get; init; } = "";

    /// <summary>The second layer's title.</summary>
    public string SettingsTitle { get; init; } = "";

    /// <summary>The California layer's title.</summary>
    public string CcpaTitle { get; init; } = "";

    /// <summary>The California layer's message.</summary>
    public string CcpaMessage { get; init; } = "";

    /// <summary>The label of the privacy-policy link.</summary>
    public string PolicyLinkText { get; init; } = "Privacy Policy";

    /// <summary>The services, in display order.</summary>
    public IReadOnlyList<ConsentRulesetService> Services { get; init; } = Array.Empty<ConsentRulesetService>();

    /// <summary>Loads ruleset <paramref name="id"/>; null with the reason when it is missing or malformed.</summary>
    public static ConsentRuleset? Load(string id, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(id) || id.Contains('/') || id.Contains('\\') || id.Contains(".."))
        {
            error = $"no usable ruleset id ('{id}')";
            return null;
        }
        var asset = Resources.LoadText(Folder + id);
        if (asset is null)
        {
            error = $"ruleset '{id}' not found (content/{Folder}{id}.json)";
            return null;
        }
        string text;
        try
        {
            text = asset.Text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"ruleset '{id}' cannot be read ({ex.Message})";
            return null;
        }
        return Parse(id, text, out error);
    }

    /// <summary>Reads a ruleset's text; null with the reason when it is malformed.</summary>
    public static ConsentRuleset? Parse(string id, string text, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail($"ruleset '{id}' is not a JSON object", out error);
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version)) return Fail($"ruleset '{id}' has no whole-number \"version\"", out error);
            if (!root.TryGetProperty("services", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                return Fail($"ruleset '{id}' has no \"services\" list", out error);
            var services = new List<ConsentRulesetService>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var k = 0;
            foreach (var s in list.EnumerateArray())
            {
                var name = s.ValueKind == JsonValueKind.Object ? Str(s, "name") : "";
                if (name.Length == 0) return Fail($"ruleset '{id}' service {k} has no \"name\"", out error);
                if (!names.Add(name)) return Fail($"ruleset '{id}' names service '{name}' twice", out error);
                services.Add(new ConsentRulesetService(Str(s, "templateId"), name, Str(s, "description"),
                    s.TryGetProperty("essential", out var e) && e.ValueKind == JsonValueKind.True));
                k++;
            }
            var texts = root.TryGetProperty("texts", out var t) && t.ValueKind == JsonValueKind.Object ? t : default;
            string Text(string key, string fallback) => texts.ValueKind == JsonValueKind.Object && Str(texts, key) is { Length: > 0 } value ? value : fallback;
            return new ConsentRuleset
            {
                Id = id,
                Version = version,
                Lspa = root.TryGetProperty("lspa", out var l) && l.ValueKind == JsonValueKind.True,
                Title = Text("title", "We value your privacy"),
                Message = Text("message", ""),
                SettingsTitle = Text("settingsTitle", "Privacy Settings"),
                CcpaTitle = Text("ccpaTitle", "Your privacy choices"),
                CcpaMessage = Text("ccpaMessage", ""),
                PolicyLinkText = Text("policyLink", "Privacy Policy"),
                Services = services,
            };
        }
        catch (JsonException ex)
        {
            return Fail($"ruleset '{id}' is not valid JSON ({ex.Message})", out error);
        }
    }

    private static ConsentRuleset? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }

    private static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
}
