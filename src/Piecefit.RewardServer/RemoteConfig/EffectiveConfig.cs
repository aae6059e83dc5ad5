using System.Security.Cryptography;
using System.Text;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// The answer one app instance gets: each parameter's value for its "ad_configuration" (else the
/// default), then the values staged for the instance on top, with an entity tag of exactly that answer.
/// </summary>
public sealed record EffectiveConfig(long TemplateVersion, SortedDictionary<string, string> Entries, string ETag)
{
    /// <summary>The answer for one instance.</summary>
    public static EffectiveConfig For(ConfigTemplate template, IReadOnlyDictionary<string, string> userProperties, IReadOnlyDictionary<string, string> staged)
    {
        userProperties.TryGetValue(ConfigTemplate.ConditionProperty, out var variant);
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, p) in template.Parameters)
            entries[key] = variant is not null && p.ConditionalValues.TryGetValue(variant, out var v) ? v : p.DefaultValue;
        foreach (var (key, value) in staged) entries[key] = value;
        return new EffectiveConfig(template.Version, entries, Tag(template.Version, entries));
    }

    /// <summary>A strong tag over the version and every entry, length-prefixed so no two answers share one.</summary>
    private static string Tag(long version, SortedDictionary<string, string> entries)
    {
        var text = new StringBuilder().Append(version).Append('|');
        foreach (var (k, v) in entries) text.Append(k.Length).Append(':').Append(k).Append(v.Length).Append(':').Append(v);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return "\"" + Convert.ToHexString(hash, 0, 12).ToLowerInvariant() + "\"";
    }

    /// <summary>True when an If-None-Match header names this answer's tag (or is "*").</summary>
    public bool MatchesIfNoneMatch(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return false;
        foreach (var part in header.Split(','))
        {
            var tag = part.Trim();
            if (tag == "*") return true;
            if (tag.StartsWith("W/", StringComparison.Ordinal)) tag = tag[2..];
            if (tag == ETag) return true;
        }
        return false;
    }
}
