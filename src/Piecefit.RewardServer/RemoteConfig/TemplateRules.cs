using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>What the remote-config service accepts: keys, ids, values by type, and sizes.</summary>
public static partial class TemplateRules
{
    public const int MaxParameters = 2000;
    public const int MaxKeyLength = 256;
    public const int MaxValueLength = 100_000;
    public const int MaxConditionValueLength = 36;
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Keys: letters, digits, "_", "-" and "." (ad-unit ids sit inside the show-cap keys).</summary>
    public static bool IsKey(string? key) => key is { Length: > 0 and <= MaxKeyLength } && KeyPattern().IsMatch(key);

    /// <summary>App instance ids: 1 to 64 letters, digits, "-" or "_".</summary>
    public static bool IsInstanceId(string? id) => id is not null && InstancePattern().IsMatch(id);

    /// <summary>Application ids: reverse-domain names of letters, digits, "_", "-" and ".".</summary>
    public static bool IsAppId(string? id) => id is { Length: > 0 and <= 200 } && KeyPattern().IsMatch(id);

    /// <summary>Why <paramref name="value"/> is no <paramref name="type"/>, or null when it is one.</summary>
    public static string? ValueProblem(ParameterValueType type, string value)
    {
        if (value.Length > MaxValueLength) return $"is longer than {MaxValueLength} characters";
        switch (type)
        {
            case ParameterValueType.NUMBER:
                return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? null : $"'{Short(value)}' is not a number";
            case ParameterValueType.BOOLEAN:
                return value is "true" or "false" ? null : $"'{Short(value)}' is not true or false";
            case ParameterValueType.JSON:
                try
                {
                    using var _ = JsonDocument.Parse(value);
                    return null;
                }
                catch (JsonException)
                {
                    return $"'{Short(value)}' is not JSON";
                }
            default:
                return null;
        }
    }

    internal static string Short(string text) => text.Length <= 40 ? text : text[..40] + "...";

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex InstancePattern();
}
