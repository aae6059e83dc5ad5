using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;

namespace Piecefit.RewardServer.Requests;

/// <summary>
/// A request's query as decoded name/value pairs in the order sent, held to <see cref="QueryRules"/>.
/// The typed readers throw <see cref="BadRequestException"/> naming the parameter, which the
/// endpoint turns into a 400.
/// </summary>
public sealed class ParsedQuery
{
    /// <summary>The names under which callers send the application id.</summary>
    public static readonly string[] ApplicationIdNames = ["game_id", "package", "packageId", "applicationId"];

    private readonly List<KeyValuePair<string, string>> _pairs;

    private ParsedQuery(List<KeyValuePair<string, string>> pairs) => _pairs = pairs;

    /// <summary>Every parameter in the order sent; a name may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Pairs => _pairs;

    /// <summary>Decodes <paramref name="rawQuery"/> (with or without its "?"), or throws when it breaks a limit.</summary>
    public static ParsedQuery Parse(string? rawQuery)
    {
        rawQuery ??= "";
        if (rawQuery.Length > QueryRules.MaxQueryLength)
            throw new BadRequestException($"the query is longer than {QueryRules.MaxQueryLength} characters");
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var pair in new QueryStringEnumerable(rawQuery))
        {
            var name = pair.DecodeName().ToString();
            var value = pair.DecodeValue().ToString();
            if (name.Length == 0 && value.Length == 0) continue;
            if (name.Length > QueryRules.MaxValueLength)
                throw new BadRequestException($"parameter name \"{QueryRules.Shown(name)}\" is longer than {QueryRules.MaxValueLength} characters");
            if (value.Length > QueryRules.MaxValueLength)
                throw new BadRequestException($"parameter \"{QueryRules.Shown(name)}\" is longer than {QueryRules.MaxValueLength} characters");
            // A NUL cannot be kept as text by every store (PostgreSQL refuses it), and no caller sends one.
            if (name.Contains('\0', StringComparison.Ordinal))
                throw new BadRequestException($"parameter name \"{QueryRules.Shown(name.Replace('\0', '?'))}\" holds a NUL character");
            if (value.Contains('\0', StringComparison.Ordinal))
                throw new BadRequestException($"parameter \"{QueryRules.Shown(name)}\" holds a NUL character");
            pairs.Add(new(name, value));
        }
        return new ParsedQuery(pairs);
    }

    /// <summary>The first value of <paramref name="name"/>, or null.</summary>
    public string? Get(string name)
    {
        foreach (var (k, v) in _pairs)
            if (string.Equals(k, name, StringComparison.Ordinal)) return v;
        return null;
    }

    /// <summary>The first non-empty value under any of <paramref name="names"/>, or empty.</summary>
    public string FirstOf(params string[] names)
    {
        foreach (var name in names)
            if (Get(name) is { Length: > 0 } v) return v;
        return "";
    }

    /// <summary>The application id under any caller's name; a 400 when none is given.</summary>
    public string RequireApplicationId()
    {
        var id = FirstOf(ApplicationIdNames);
        if (id.Length == 0) throw new BadRequestException("parameter \"game_id\" (or package, packageId, applicationId) is missing");
        return id;
    }

    /// <summary>Fails with a 400 unless <paramref name="name"/> is given and not empty.</summary>
    public string Require(string name) =>
        Get(name) is { Length: > 0 } v ? v : throw new BadRequestException($"parameter \"{name}\" is missing");

    /// <summary>Every value given under one of <paramref name="names"/> must be a whole number in 64 bits.</summary>
    public void CheckWholeNumbers(params string[] names)
    {
        foreach (var (k, v) in _pairs)
            if (Array.IndexOf(names, k) >= 0 && !long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new BadRequestException($"parameter \"{k}\" is not a whole number");
    }

    /// <summary>Every value given under one of <paramref name="names"/> must be "true" or "false" in any letter case.</summary>
    public void CheckFlags(params string[] names)
    {
        foreach (var (k, v) in _pairs)
            if (Array.IndexOf(names, k) >= 0 && !IsFlag(v))
                throw new BadRequestException($"parameter \"{k}\" is not true or false");
    }

    /// <summary>The player's ids under every caller's names.</summary>
    public PlayerIds PlayerIds() => new(
        UserId: FirstOf("user_id", "userId"),
        AppSetId: FirstOf("idfv"),
        AdvertisingId: FirstOf("gaid", "googleAdId", "idfa"));

    /// <summary>True for "true" or "false" in any letter case.</summary>
    public static bool IsFlag(string value) => bool.TryParse(value, out _) && value.Trim().Length == value.Length;
}
